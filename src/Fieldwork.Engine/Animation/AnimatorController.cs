using System.Numerics;

namespace Fieldwork.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

/// <summary>One test on a parameter: bools and triggers use If/IfNot, numbers Greater/Less/Equals/NotEqual.</summary>
public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;

    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        this.mode = mode;
        this.parameter = parameter;
        this.threshold = threshold;
    }
}

/// <summary>
/// A move from one state to another once every condition holds (and, with <see cref="hasExitTime"/>, once the
/// source state's normalised time reached <see cref="exitTime"/>; for a looping source with an exit time below 1
/// the move can happen each time a loop passes it). Triggers that a transition tests are consumed when it fires.
/// The destination becomes the current state at once; <see cref="duration"/> (seconds) only blends the
/// procedural pose. A transition with neither a condition nor an exit time never fires.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState destination = null!;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    public bool canTransitionToSelf = true;
    public bool mute;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorStateTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorStateTransition AfterExitTime(float normalizedTime) { hasExitTime = true; exitTime = normalizedTime; return this; }
    public AnimatorStateTransition Fade(float seconds) { duration = MathF.Max(0f, seconds); return this; }
}

/// <summary>A named state with a length (seconds of its motion at speed 1) and a loop flag.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public string tag = "";
    public float length = 1f;
    public bool loop;
    public float speed = 1f;
    /// <summary>A float parameter multiplying <see cref="speed"/>, or null.</summary>
    public string? speedParameter;
    public readonly List<AnimatorStateTransition> transitions = new();
    internal AnimatorControllerLayer layer = null!;

    public int nameHash => Animator.StringToHash(name);
    public int fullPathHash => Animator.StringToHash(layer.name + "." + name);

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destination = destination, canTransitionToSelf = false };
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken when the state reaches its end (exit time 1).</summary>
    public AnimatorStateTransition AddExitTransition(AnimatorState destination) => AddTransition(destination).AfterExitTime(1f);
}

public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public readonly List<AnimatorState> states = new();
    /// <summary>Transitions tested from whatever state is current (before the state's own).</summary>
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public AnimatorState? defaultState;
    public float defaultWeight = 1f;
    /// <summary>Whether OnAnimatorIK is called for this layer.</summary>
    public bool iKPass = true;

    public AnimatorState AddState(string name, float length = 1f, bool loop = false)
    {
        var s = new AnimatorState { name = name, length = MathF.Max(1e-4f, length), loop = loop, layer = this };
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destination = destination };
        anyStateTransitions.Add(t);
        return t;
    }
}

public enum PoseKind
{
    /// <summary>Position bobs along <see cref="PoseChannel.axis"/> by ±amount, <see cref="PoseChannel.frequency"/>
    /// cycles per second; both scale with the driving value (clamped to 0..1 for the height).</summary>
    Bob,
    /// <summary>Turns about the axis at amount × value degrees per second (wheels, blades, fans).</summary>
    Spin,
    /// <summary>Turns about the axis toward amount × value degrees (clamped value −1..1), at
    /// <see cref="PoseChannel.frequency"/> degrees per second (0 = at once) — doors, levers, switch handles.</summary>
    Swing,
    /// <summary>While <see cref="PoseChannel.state"/> is the current state of layer 0, offset by
    /// <see cref="PoseChannel.offset"/> and turned by amount degrees about the axis; blended in and out over the
    /// transition's fade.</summary>
    StatePose,
}

/// <summary>
/// A procedural motion of one transform under the animated object (found by <see cref="target"/>, a child path
/// like "Body/Head"; empty = the animator's own object). The driving value is the named parameter (float, int, or
/// bool/trigger as 0/1), or 1 without one. Animated transforms are owned by the animator: each frame they are put
/// back to the pose they had when first animated and the channels are applied on top.
/// </summary>
public sealed class PoseChannel
{
    public string target = "";
    public PoseKind kind;
    public string? parameter;
    public Vector3 axis = Vector3.UnitY;
    public float amount = 1f;
    public float frequency = 1f;
    public string? state;
    public Vector3 offset;
}

/// <summary>
/// What an <see cref="Animator"/> plays: parameters, layers of states with transitions, and procedural pose
/// channels. Content builds one in code; several animators may share it (their run-time state is their own).
/// </summary>
public sealed class AnimatorController
{
    public string name = "Controller";
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new() { new AnimatorControllerLayer() };
    public readonly List<PoseChannel> poses = new();

    public AnimatorControllerLayer BaseLayer => layers[0];

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorControllerParameter
        {
            name = name, type = type, defaultFloat = defaultValue, defaultInt = (int)defaultValue, defaultBool = defaultValue != 0f,
        });
        return this;
    }

    public AnimatorState AddState(string name, float length = 1f, bool loop = false, int layer = 0)
    {
        while (layers.Count <= layer) layers.Add(new AnimatorControllerLayer { name = "Layer " + layers.Count });
        return layers[layer].AddState(name, length, loop);
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer { name = name };
        layers.Add(l);
        return l;
    }

    public PoseChannel AddPose(PoseChannel channel) { poses.Add(channel); return channel; }
}
