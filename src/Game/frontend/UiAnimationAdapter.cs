using TavCode.UiAnim;

/// <summary>A delay and a set of animators kept with a panel in scene data; nothing plays them on its own.</summary>
public sealed class UiAnimationAdapter
{
    public float delayToPlay;
    public List<TavUiAnimator> animations = new();
}
