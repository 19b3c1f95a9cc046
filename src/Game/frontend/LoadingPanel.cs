/*
 * Takes a scene request from the static OnLoading event, or from its own start when it is the
 * splash screen, and both paths meet in Activate. Activate shows the panel, then starts the fill
 * tween and the held scene load side by side. The two meet again in ActivateScene, the tween's
 * completion callback, which releases the operation kept in _preloadOp.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Scenes;
using Forecourt.Engine.Tweening;
using Forecourt.Engine.UI;

/// <summary>
/// A panel that preloads a scene in the background, with activation held, while a fill animation
/// runs on real time; when the animation ends the preloaded scene switches in.
/// </summary>
public sealed class LoadingPanel : Component
{
    /// <summary>Raising it with a scene makes every live panel load that scene.</summary>
    public static readonly UiEvent<SceneToLoad> OnLoading = new();

    public bool isSplashScene;
    public SceneObject? panel;
    public Image? fillImage;
    public float loadingTime = 1f;
    public Text? percentageTxt;
    public SceneToLoad sceneToLoadInternal;
    private Tween? _sliderTween;
    private SceneLoadOperation? _preloadOp;

    private Action<SceneToLoad>? loading;
    private float fill;

    public override void Validate()
    {
        // The negated test also catches NaN, which a plain "less than zero" check would let
        // through.
        if (!(loadingTime >= 0f)) loadingTime = 0f;
    }

    protected override void OnCreated()
    {
        panel?.SetActive(false);
        SetFill(0f);
    }

    protected override void OnStarted()
    {
        // The delegate is kept in a field so that OnDestroyed removes the same one from the static
        // event, which outlives this panel.
        loading ??= Loading;
        OnLoading.RemoveListener(loading);
        OnLoading.AddListener(loading);
        if (!isSplashScene) return;
        sceneToLoadInternal = SceneToLoad._main_menu;
        Activate();
    }

    protected override void OnDestroyed()
    {
        _sliderTween?.Kill();
        if (loading is not null) OnLoading.RemoveListener(loading);
    }

    public void Loading(SceneToLoad scene)
    {
        if (!this.Exists()) return;
        sceneToLoadInternal = scene;
        Activate();
    }

    public void Activate()
    {
        panel?.SetActive(true);
        SetFill(0f);
        LoadingAnimation();
        StartBackgroundLoading();
    }

    public void LoadingAnimation()
    {
        _sliderTween?.Kill();
        _sliderTween = World.Tweens.To(() => fill, SetFill, 1f, loadingTime)
            .SetTarget(this)
            .SetUpdate(realTime: true)
            .OnComplete(ActivateScene);
    }

    public void StartBackgroundLoading()
    {
        // The enum member's name doubles as the scene name, so SceneToLoad._main_menu loads
        // "_main_menu"; renaming a member changes which scene is requested.
        _preloadOp = World.Scenes.LoadAsync(sceneToLoadInternal.ToString(), LoadSceneMode.Single);
        if (_preloadOp is not null) _preloadOp.AllowActivation = false;
    }

    public void ActivateScene()
    {
        if (_preloadOp is not null) _preloadOp.AllowActivation = true;
        _sliderTween?.Kill();
    }

    private void SetFill(float value)
    {
        fill = value;
        if (fillImage is not null) fillImage.FillAmount = fill;
        // Midpoints round up rather than to the even number: a fill of 0.125 gives 12.5 and shows
        // "13%".
        if (percentageTxt is not null) percentageTxt.Content = (int)MathF.Round(fill * 100f, MidpointRounding.AwayFromZero) + "%";
    }
}
