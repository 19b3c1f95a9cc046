namespace Forecourt.Engine.Animation;

/// <summary>A named state of an <see cref="AnimationController"/> layer: its motion and what follows it.</summary>
public sealed class AnimationState
{
    private float speed = 1f;

    internal AnimationState(string name, int layer, IStateMotion motion, string? next)
    {
        Name = name;
        Layer = layer;
        Motion = motion;
        Next = next;
    }

    public string Name { get; }
    public int Layer { get; }
    public IStateMotion Motion { get; }

    /// <summary>The state of the same layer that starts when a motion that does not loop reaches its end; null holds the last pose.</summary>
    public string? Next { get; set; }

    /// <summary>Multiplies the controller's speed for this state.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    internal AnimationState CopyFor(int layer) => new(Name, layer, Motion, Next) { speed = speed };

    public override string ToString() => $"{Name} (layer {Layer})";
}
