namespace TavCode.UiAnim;

// The integer values are fixed: scene data stores them.
public sealed partial class TavUiAnimator
{
    public enum AnimationType
    {
        None = 0,
        Fade = 1,
        Scale = 2,
        Move = 3,
        Rotate = 4,
        TypingText = 5,
        ImageFill = 6,
        SliderValue = 7,
        PunchScale = 8,
        Shake = 9,
        CanvasGroupInteractable = 10,
    }

    public enum PlaybackMode
    {
        Single = 0,
        Parallel = 1,
        Sequence = 2,
    }

    public enum LoopMode
    {
        None = 0,
        Restart = 1,
        PingPong = 2,
    }

    public enum TransformTargetMode
    {
        Auto = 0,
        UIRectTransform = 1,
        Transform3D = 2,
    }

    public enum TransformSpace
    {
        Local = 0,
        World = 1,
    }

    /// <summary>Stored for scene data; the text target is found the same way whatever it holds.</summary>
    public enum TextComponentType
    {
        None = 0,
        PlainText = 1,
        RichText = 2,
        Auto = 3,
    }
}
