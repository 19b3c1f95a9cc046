using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Templates;

namespace Forecourt.Engine.Animation;

/// <summary>
/// Plays named states on layers. Each state is a motion (a function of time) that writes
/// offsets onto the bones of the character's <see cref="HumanoidSkeleton"/> or onto this
/// object's own transform. The game registers the states ("idle", "pain", ...) in scene data;
/// the first state added to a layer is the one it starts in.
/// <para>
/// Evaluated in the late per-frame pass on game time. The controller applies only the change
/// of its offsets since the last frame, so game code may move the same transforms (a walker
/// walking, a character being re-parented) without the animation undoing it.
/// </para>
/// </summary>
public sealed class AnimationController : Component, ILateUpdatable, ICloneHook
{
    private sealed class Layer
    {
        public readonly Dictionary<string, AnimationState> States = new(StringComparer.Ordinal);
        public AnimationState? Default;
        public AnimationState? Current;
        public float Time;
        public bool Fresh;
        public float Weight = 1f;
    }

    // Run-time tables: rebuilt for a copy by OnCloned, never shared with the original.
    [NonSerialized] private List<Layer> layers = new();
    [NonSerialized] private readonly AnimationPose pose;
    [NonSerialized] private readonly Vector3[] appliedPositions = new Vector3[AnimationPose.TargetCount];
    [NonSerialized] private readonly Quaternion[] appliedRotations = new Quaternion[AnimationPose.TargetCount];
    [NonSerialized] private readonly Transform?[] appliedTo = new Transform?[AnimationPose.TargetCount];
    [NonSerialized] private HashSet<string>? warned;
    [NonSerialized] private int instanceId;
    private HumanoidSkeleton? skeleton;
    private float speed = 1f;

    public AnimationController()
    {
        pose = new AnimationPose(this);
        Array.Fill(appliedRotations, Quaternion.Identity);
    }

    /// <summary>The character's bones; found on this object or below it at creation when not set.</summary>
    public HumanoidSkeleton? Skeleton
    {
        get => skeleton.Exists() ? skeleton : null;
        set => skeleton = value;
    }

    /// <summary>Multiplies the passing of time in every state (0 freezes the pose).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>A number unique to this controller among those of its world, stable while it lives.</summary>
    public int InstanceId => instanceId != 0 ? instanceId : instanceId = World.NextInstanceId();

    public int LayerCount => layers.Count;

    /// <summary>Registers a state; a state of the same name on the layer is replaced.</summary>
    public AnimationState? AddState(int layer, string name, IStateMotion? motion, string? next = null)
    {
        if (layer < 0 || string.IsNullOrWhiteSpace(name) || motion is null)
        {
            WorldLog().Error($"AnimationController on '{SceneObject?.Name}': a state needs a layer of 0 or more, a name and a motion (got layer {layer}, '{name}').");
            return null;
        }
        while (layers.Count <= layer) layers.Add(new Layer());
        var l = layers[layer];
        var state = new AnimationState(name, layer, motion, next);
        var replaced = l.States.TryGetValue(name, out var old) ? old : null;
        l.States[name] = state;
        if (l.Default is null || l.Default == replaced) l.Default = state;
        if (l.Current == replaced && replaced is not null) l.Current = state;
        return state;
    }

    /// <summary>Registers a state whose motion is a function of (pose, seconds in the state).</summary>
    public AnimationState? AddState(int layer, string name, Action<AnimationPose, float> evaluate, float length = 0f, bool loop = false, string? next = null) =>
        AddState(layer, name, evaluate is null ? null : new ProceduralMotion(evaluate, length, loop), next);

    /// <summary>The state a layer starts in when the controller is enabled.</summary>
    public void SetDefaultState(int layer, string name)
    {
        if (TryFind(layer, name, out var state)) layers[layer].Default = state;
        else WarnOnce($"no state '{name}' on layer {layer}");
    }

    /// <summary>True when a layer has the state; layer -1 asks every layer.</summary>
    public bool HasState(string name, int layer = -1)
    {
        if (name is null) return false;
        if (layer >= 0) return layer < layers.Count && layers[layer].States.ContainsKey(name);
        foreach (var l in layers)
            if (l.States.ContainsKey(name)) return true;
        return false;
    }

    /// <summary>
    /// Starts a state from <paramref name="normalizedTime"/> (0 is its beginning, 1 its end),
    /// also when it is already playing. Layer -1 plays it on the first layer that has it. An
    /// unknown state is logged once and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer < 0)
        {
            for (var i = 0; i < layers.Count; i++)
                if (stateName is not null && layers[i].States.ContainsKey(stateName)) { layer = i; break; }
        }
        if (!TryFind(layer, stateName, out var state))
        {
            WarnOnce($"no state '{stateName}' on layer {layer}");
            return;
        }
        var l = layers[layer];
        l.Current = state;
        var len = state.Motion.Length;
        var t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        l.Time = len > 0f ? t * len : 0f;
        l.Fresh = true; // the first evaluation shows the starting pose
    }

    /// <summary>Name of the state a layer is in, or null.</summary>
    public string? CurrentState(int layer = 0) => layer >= 0 && layer < layers.Count ? layers[layer].Current?.Name : null;

    public bool IsPlaying(string stateName, int layer = 0) => CurrentState(layer) == stateName;

    /// <summary>Seconds since the layer's state started (it keeps counting past the end of a motion that holds its last pose).</summary>
    public float StateTime(int layer = 0) => layer >= 0 && layer < layers.Count && layers[layer].Current is not null ? layers[layer].Time : 0f;

    /// <summary>Time in the state over its length: 1 or more once a motion that does not loop has finished; 0 for endless motions.</summary>
    public float NormalizedTime(int layer = 0)
    {
        if (layer < 0 || layer >= layers.Count || layers[layer].Current is not { } s) return 0f;
        var len = s.Motion.Length;
        return len > 0f ? layers[layer].Time / len : 0f;
    }

    public float GetLayerWeight(int layer) => layer == 0 ? 1f : layer > 0 && layer < layers.Count ? layers[layer].Weight : 0f;

    /// <summary>Scales a layer's offsets (0..1). The base layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer <= 0 || layer >= layers.Count) return;
        layers[layer].Weight = float.IsFinite(weight) ? Mathx.Clamp01(weight) : 0f;
    }

    protected internal override void OnCreated()
    {
        skeleton ??= GetComponent<HumanoidSkeleton>() ?? GetComponentInChildren<HumanoidSkeleton>(includeInactive: true);
    }

    protected internal override void OnEnabled()
    {
        foreach (var l in layers)
        {
            if (l.Current is not null || l.Default is null) continue;
            l.Current = l.Default;
            l.Time = 0f;
            l.Fresh = true;
        }
    }

    protected internal override void OnDisabled()
    {
        // A disabled controller leaves its transforms as they would be without it.
        pose.Reset();
        Apply();
    }

    public void LateUpdate()
    {
        var dt = World.Time.Delta * speed;
        pose.Reset();
        for (var i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            if (l.Current is null) continue;
            Advance(l, dt);
            var w = i == 0 ? 1f : l.Weight;
            if (w <= 0f) continue;
            pose.BeginLayer(w);
            var state = l.Current;
            try { state.Motion.Evaluate(pose, LocalTime(state.Motion, l.Time)); }
            catch (Exception ex)
            {
                WarnOnce($"state '{state.Name}' on layer {i} failed", LogLevel.Error, ex.ToString());
            }
        }
        Apply();
    }

    private void Advance(Layer l, float dt)
    {
        if (l.Fresh)
        {
            l.Fresh = false;
            return;
        }
        var state = l.Current!;
        l.Time += dt * state.Speed;
        if (l.Time < 0f) l.Time = 0f;
        var len = state.Motion.Length;
        if (len <= 0f || state.Motion.Loop || l.Time < len) return;
        if (state.Next is not { } next || next == state.Name) return;
        if (!l.States.TryGetValue(next, out var following))
        {
            WarnOnce($"state '{state.Name}' is followed by the unknown state '{next}' on layer {state.Layer}");
            state.Next = null;
            return;
        }
        var over = l.Time - len;
        l.Current = following;
        var fl = following.Motion.Length;
        l.Time = fl > 0f && !following.Motion.Loop ? MathF.Min(over, fl) : over;
    }

    private static float LocalTime(IStateMotion motion, float time)
    {
        var len = motion.Length;
        if (len <= 0f) return time;
        if (!motion.Loop) return time < len ? time : len;
        var t = time % len;
        return t < 0f ? t + len : t;
    }

    /// <summary>Moves each target by the change of its offset since it was last applied.</summary>
    private void Apply()
    {
        var skel = Skeleton;
        for (var i = 0; i < AnimationPose.TargetCount; i++)
        {
            var target = i == AnimationPose.RootIndex ? Transform : skel?.GetBone((HumanBone)i);
            if (!ReferenceEquals(target, appliedTo[i]))
            {
                var old = appliedTo[i];
                if (old.Exists()) Shift(old!, appliedPositions[i], appliedRotations[i], Vector3.Zero, Quaternion.Identity);
                appliedPositions[i] = Vector3.Zero;
                appliedRotations[i] = Quaternion.Identity;
                appliedTo[i] = target;
            }
            if (target is null) continue;
            var p = pose.Positions[i];
            var r = pose.Rotations[i];
            if (p == appliedPositions[i] && r == appliedRotations[i]) continue;
            Shift(target, appliedPositions[i], appliedRotations[i], p, r);
            appliedPositions[i] = p;
            appliedRotations[i] = r;
        }
    }

    private static void Shift(Transform t, Vector3 fromPos, Quaternion fromRot, Vector3 toPos, Quaternion toRot)
    {
        t.LocalPosition += toPos - fromPos;
        t.LocalRotation = t.LocalRotation * Quaternion.Inverse(fromRot) * toRot;
    }

    void ICloneHook.OnCloned(Component original, CloneMap map)
    {
        var from = (AnimationController)original;
        layers = new List<Layer>(from.layers.Count);
        for (var i = 0; i < from.layers.Count; i++)
        {
            var src = from.layers[i];
            var dst = new Layer { Time = src.Time, Fresh = src.Fresh, Weight = src.Weight };
            foreach (var (name, state) in src.States) dst.States[name] = state.CopyFor(i);
            if (src.Default is not null) dst.Default = dst.States[src.Default.Name];
            if (src.Current is not null) dst.Current = dst.States[src.Current.Name];
            layers.Add(dst);
        }
        // The copied transforms carry the original's current offsets; take them out so the
        // copy starts from the plain pose and adds its own.
        for (var i = 0; i < AnimationPose.TargetCount; i++)
        {
            if (from.appliedTo[i] is not { } t || !map.Contains(t)) continue;
            Shift(map.Map(t), from.appliedPositions[i], from.appliedRotations[i], Vector3.Zero, Quaternion.Identity);
        }
    }

    private bool TryFind(int layer, string? name, out AnimationState state)
    {
        state = null!;
        return name is not null && layer >= 0 && layer < layers.Count && layers[layer].States.TryGetValue(name, out state!);
    }

    /// <summary>Logs a problem the first time it happens, so a per-frame fault does not flood the log.</summary>
    private void WarnOnce(string problem, LogLevel level = LogLevel.Warning, string? detail = null)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!warned.Add(problem)) return;
        WorldLog().Write(level, detail is null
            ? $"AnimationController on '{SceneObject?.Name}': {problem}."
            : $"AnimationController on '{SceneObject?.Name}': {problem}: {detail}");
    }

    private Log WorldLog() => SceneObject?.World.Log ?? World.Current.Log;
}
