using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;

namespace TorvexGame.Audio;

/// <summary>
/// The clip table behind the gameplay cues. At creation it publishes its thirteen clips
/// class-wide, where they stay for the rest of the run; a container created later (another
/// scene) replaces them.
/// </summary>
public sealed class ClipsContainer : Component
{
    public AudioClip? _throwPickable;
    public AudioClip? _pickup;
    public AudioClip? _drop;
    public AudioClip? _punch;
    public AudioClip? _jump;
    public AudioClip? _death;
    public AudioClip? _glassBrake;
    public AudioClip? _miniGameComplete;
    public AudioClip? _balloonBlast;
    public AudioClip? _Hurt;
    public AudioClip? _vfxPlay;
    public AudioClip? _camera;
    public AudioClip? _electric;

    public static AudioClip? ThrowPickable { get; private set; }
    public static AudioClip? Pickup { get; private set; }
    public static AudioClip? Drop { get; private set; }
    public static AudioClip? Punch { get; private set; }
    public static AudioClip? Jump { get; private set; }
    public static AudioClip? Death { get; private set; }
    public static AudioClip? GlassBrake { get; private set; }
    public static AudioClip? MiniGameComplete { get; private set; }
    public static AudioClip? BalloonBlast { get; private set; }
    public static AudioClip? Hurt { get; private set; }
    public static AudioClip? VfxPlay { get; private set; }
    public static AudioClip? Camera { get; private set; }
    public static AudioClip? Electric { get; private set; }

    protected override void OnCreated() => Publish(this);

    /// <summary>Back to the state before any container existed (tests share this class-wide table).</summary>
    internal static void ClearClips() => Publish(null);

    private static void Publish(ClipsContainer? c)
    {
        ThrowPickable = c?._throwPickable;
        Pickup = c?._pickup;
        Drop = c?._drop;
        Punch = c?._punch;
        Jump = c?._jump;
        Death = c?._death;
        GlassBrake = c?._glassBrake;
        MiniGameComplete = c?._miniGameComplete;
        BalloonBlast = c?._balloonBlast;
        Hurt = c?._Hurt;
        VfxPlay = c?._vfxPlay;
        Camera = c?._camera;
        Electric = c?._electric;
    }
}
