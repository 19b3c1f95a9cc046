/*
 * Shows a timed progress bar and then changes scene; the bar measures elapsed time, not loading
 * work. OnEnabled subscribes to the slider, OnStarted tweens its value, and each change reported
 * back updates the text and decides whether to call LoadScene.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Scenes;
using Forecourt.Engine.Tweening;
using Forecourt.Engine.UI;

/// <summary>
/// The splash scene's loader: runs a progress slider to 100 and, once it shows 99 percent or
/// more, loads the next scene by build index, once.
/// </summary>
public sealed class SplashLoading : Component
{
    public Slider? loadingSlider;
    public Text? percentageTxt;
    public float loadingTime = 3f;
    public int loadingSceneIndex = 1;
    public bool isSceneLoading;

    private Action<float>? onValueChanged;

    public override void Validate()
    {
        // The negated test also turns NaN into 0, which a plain "less than 0" would let through.
        if (!(loadingTime >= 0f)) loadingTime = 0f;
    }

    protected override void OnEnabled()
    {
        loadingSlider ??= GetComponentInChildren<Slider>(includeInactive: true);
        if (loadingSlider is null) return;
        // The delegate is kept so that removal gets the same instance that was added.
        onValueChanged ??= _ => OnSliderValueChange();
        loadingSlider.OnValueChanged.RemoveListener(onValueChanged);
        loadingSlider.OnValueChanged.AddListener(onValueChanged);
    }

    protected override void OnDisabled()
    {
        if (loadingSlider is not null && onValueChanged is not null) loadingSlider.OnValueChanged.RemoveListener(onValueChanged);
    }

    protected override void OnStarted()
    {
        if (loadingSlider is null)
        {
            World.Log.Warning("SplashLoading has no slider; loading the next scene at once.");
            LoadScene();
            return;
        }
        loadingSlider.TweenValue(100f, loadingTime).SetEase(Ease.Linear);
    }

    public void OnSliderValueChange()
    {
        if (loadingSlider is null) return;
        // The cast drops the fraction: 98.9 shows 98% and waits, 99.0 loads. A slider that cannot
        // reach 99 never loads the scene.
        var percent = (int)loadingSlider.Value;
        if (percentageTxt is not null) percentageTxt.Content = percent + "%";
        if (percent >= 99) LoadScene();
    }

    public void LoadScene()
    {
        // Changes between 99 and 100 can call this again.
        if (isSceneLoading) return;
        isSceneLoading = true;
        World.Scenes.Load(loadingSceneIndex, LoadSceneMode.Single);
    }
}
