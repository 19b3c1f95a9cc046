using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Scenes;
using Forecourt.Engine.Tweening;
using Forecourt.Engine.UI;
using TavCode.MethodDispatcher;
using TorvexGame.Frontend;

/// <summary>
/// The menu's loading screen: shows its panel and a slider that fills over
/// <see cref="loadingDuration"/>, then loads a scene by index or name after that much real time,
/// or runs an asynchronous load (optionally additive, keeping one additive scene at a time).
/// </summary>
public sealed class LoadingScript : Component
{
    public const float SliderMax = 100f;

    public SceneObject? loadPanel;
    public float loadingDuration = 4f;
    public Slider? loadingSlider;
    public Text? percentageTxt;
    private bool _isLoadAdditive;
    private string? _loadingSceneName;
    private string? _currentAdditiveSceneName;
    private Action? _loadCompleteAction;

    private static LoadingScript? instance;
    private Tween? sliderTween;
    private Action<float>? onValueChanged;

    /// <summary>The registered loading screen, else the first one in the loaded scenes, inactive ones included.</summary>
    public static LoadingScript? Instance => SceneInstance.Find(ref instance, includeInactive: true);

    /// <summary>The additive scene loaded by the last additive load, if any.</summary>
    public string? CurrentAdditiveSceneName => _currentAdditiveSceneName;

    public override void Validate()
    {
        if (!(loadingDuration >= 0f)) loadingDuration = 0f;
    }

    protected override void OnEnabled()
    {
        if (loadingSlider is null) return;
        onValueChanged ??= _ => OnSliderValueChanged(loadingSlider);
        loadingSlider.OnValueChanged.RemoveListener(onValueChanged);
        loadingSlider.OnValueChanged.AddListener(onValueChanged);
    }

    protected override void OnDisabled()
    {
        if (loadingSlider is not null && onValueChanged is not null) loadingSlider.OnValueChanged.RemoveListener(onValueChanged);
    }

    protected override void OnStarted()
    {
        instance = this;
        if (loadingSlider is null) return;
        loadingSlider.MinValue = 0f;
        loadingSlider.MaxValue = SliderMax;
        loadingSlider.Value = 0f;
    }

    protected override void OnDestroyed()
    {
        sliderTween?.Kill();
        SceneInstance.Forget(ref instance, this);
    }

    public void LoadScene(int sceneIndex, bool loadAdditive)
    {
        Prepare();
        World.Log.Info(string.Format("<color=green> Loading Scene Index :> {0} </color>", sceneIndex));
        _isLoadAdditive = loadAdditive;
        StartTimedLoad(() => World.Scenes.Load(sceneIndex, LoadSceneMode.Single));
    }

    public void LoadScene(string sceneName, bool asyncLoad, bool loadAdditive)
    {
        Prepare();
        World.Log.Info("<color=green> Loading Scene Name :> " + sceneName + " </color>");
        _isLoadAdditive = loadAdditive;
        _loadingSceneName = sceneName;
        if (asyncLoad) StartRoutine(LoadAsynchronously());
        else StartTimedLoad(() => World.Scenes.Load(sceneName, LoadSceneMode.Single));
    }

    public void LoadScene(string sceneName, bool loadAdditive, Action? loadCompleteAction)
    {
        Prepare();
        _isLoadAdditive = loadAdditive;
        _loadingSceneName = sceneName;
        if (loadCompleteAction is not null) _loadCompleteAction = loadCompleteAction;
        StartRoutine(LoadAsynchronously());
    }

    /// <summary>Closes the loading screen and runs the completion callback, if any.</summary>
    public void UpdateLoadingUI(float progress)
    {
        loadPanel?.SetActive(false);
        _loadCompleteAction?.Invoke();
    }

    public IEnumerator UnloadAdditiveScene()
    {
        if (string.IsNullOrEmpty(_currentAdditiveSceneName)) yield break;
        var name = _currentAdditiveSceneName;
        var op = World.Scenes.UnloadAsync(name);
        if (op is null) yield break;
        while (!op.IsDone)
        {
            yield return null;
            // Unloads take effect at the end of the frame they were asked in; one still loaded
            // and not done by the next frame was refused and will never be done.
            if (!op.IsDone && World.Scenes.GetLoadedScene(name) is not null) yield break;
        }
    }

    public void OnSliderValueChanged(Slider slider)
    {
        if (percentageTxt is not null) percentageTxt.Content = string.Format("{0:F0}%", slider.Value);
    }

    /// <summary>Slider back to 0 and filling to 100 over the loading duration; the panel shown.</summary>
    private void Prepare()
    {
        if (loadingSlider is not null)
        {
            sliderTween?.Kill();
            loadingSlider.Value = 0f;
            sliderTween = loadingSlider.TweenValue(SliderMax, loadingDuration).SetEase(Ease.Linear);
        }
        loadPanel?.SetActive(true);
    }

    private void StartTimedLoad(Action load)
    {
        if (IsActiveAndEnabled)
        {
            StartRoutine(LoadAfterRealDelay(load));
            return;
        }
        // An inactive loading screen cannot run its wait; the player still gets the scene.
        World.Log.Warning("LoadingScript is inactive; the scene loads without the wait.");
        load();
    }

    private IEnumerator LoadAfterRealDelay(Action load)
    {
        yield return MainThreadDispatcher.GetWaitForRealTimeSeconds(loadingDuration);
        load();
    }

    /// <summary>
    /// Runs the asynchronous load. The screen closes and the callback runs once, when the load is
    /// done; then the previous additive scene goes and the new one (if additive) is recorded.
    /// </summary>
    private IEnumerator LoadAsynchronously()
    {
        var name = _loadingSceneName ?? "";
        var op = World.Scenes.LoadAsync(name, _isLoadAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
        if (op is null)
        {
            World.Log.Error("Failed to load scene: " + name);
            yield break;
        }
        var additive = _isLoadAdditive;
        // Through the operation's own notice, so the callback also runs when a load in place of
        // this scene ends this component (and this routine) in the same step.
        op.Completed += done => UpdateLoadingUI(Math.Clamp(done.Progress / 0.9f, 0f, 1f));
        while (!op.IsDone) yield return null;
        yield return null;
        StartRoutine(UnloadAdditiveScene());
        _currentAdditiveSceneName = additive ? op.Scene?.Name : null;
    }
}
