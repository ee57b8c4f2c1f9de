/*
 * Holds the shared description of an animation state machine, which Animator reads while keeping
 * the changing values itself. Callers add parameters, layers, states and transitions, naming
 * parameters by string. The first animator to use the controller calls Freeze, which turns those
 * names into indexes and throws on a layer without a default state, an unknown parameter or a
 * destination outside the layer. From then on Animator uses the indexes directly on its own value
 * array, so the order of the parameter list must stay as it was built.
 */
namespace RagBrawl.Engine.Animation;

/// <summary>
/// Animator keeps all four kinds in one float array, with bools and triggers as 1 or 0; the type
/// decides which setters and getters accept a parameter.
/// </summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Float value, integer value, or 1/0 for bools.</summary>
    public float DefaultValue { get; }
}

/// <summary>
/// Animator.Holds tests these against the stored float: If means not zero, IfNot means zero, and
/// neither looks at the threshold.
/// </summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorCondition
{
    /// <summary>
    /// Stays -1 until Freeze resolves the name; Animator.Holds indexes its values with it
    /// unchecked, so a condition must be resolved before use.
    /// </summary>
    internal int ParameterIndex = -1;

    internal AnimatorCondition(string parameter, ConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }
}

/// <summary>A move from one state (or from any state) to another, taken when every condition holds.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState destination, float duration)
    {
        Destination = destination;
        // A negative length becomes 0, which Animator.Begin treats as a cut: the destination
        // becomes current at once, with no fade.
        Duration = MathF.Max(0f, duration);
    }

    public AnimatorState Destination { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; }

    /// <summary>Normalised time of the source state before which the transition waits; null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>Any-state transitions only: may re-enter the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>
    /// All of these must hold together with the exit time. With no conditions and no exit time,
    /// Animator.Holds waits for 1, one full cycle of the source state.
    /// </summary>
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Bool true, or trigger set (the trigger is consumed when the transition is taken).</summary>
    public AnimatorTransition When(string parameter) => Add(parameter, ConditionMode.If, 0f);
    public AnimatorTransition WhenNot(string parameter) => Add(parameter, ConditionMode.IfNot, 0f);
    public AnimatorTransition WhenGreater(string parameter, float value) => Add(parameter, ConditionMode.Greater, value);
    public AnimatorTransition WhenLess(string parameter, float value) => Add(parameter, ConditionMode.Less, value);
    /// <summary>
    /// The integer is kept as a float and compared exactly; Animator stores integer parameters as
    /// floats too, so both sides match exactly up to 16,777,216.
    /// </summary>
    public AnimatorTransition WhenEquals(string parameter, int value) => Add(parameter, ConditionMode.Equals, value);
    public AnimatorTransition WhenNotEquals(string parameter, int value) => Add(parameter, ConditionMode.NotEqual, value);

    /// <summary>
    /// Compared with the cycles played since the state began, not with the place in the current
    /// loop: with 0.8, a looping state at 1.2 passes.
    /// </summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    private AnimatorTransition Add(string parameter, ConditionMode mode, float threshold)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}

public sealed class AnimatorState
{
    /// <summary>
    /// Tested in the order added, and the first one that holds is taken, so put the more specific
    /// transitions first. Animator skips this list while the layer is fading.
    /// </summary>
    internal readonly List<AnimatorTransition> TransitionList = new();
    /// <summary>
    /// While -1, Animator uses Speed alone. Otherwise it multiplies: Speed 1.5 with a parameter
    /// value of 0.5 plays at 0.75.
    /// </summary>
    internal int SpeedParameterIndex = -1;

    internal AnimatorState(string name, Motion motion, int index)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Motion = motion;
        Index = index;
    }

    public string Name { get; }
    public int NameHash { get; }
    public Motion Motion { get; }
    public int Index { get; }

    /// <summary>Playback rate of the state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter the rate is multiplied by, or null.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    /// <summary>
    /// The destination is not checked here; Freeze throws if it belongs to another layer.
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState destination, float duration)
    {
        var t = new AnimatorTransition(destination, duration);
        TransitionList.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>One layer: its own state machine, a bone mask and a default weight. Layer 0 is the base.</summary>
public sealed class AnimatorLayer
{
    internal readonly List<AnimatorState> StateList = new();
    /// <summary>
    /// Tested before the current state's own transitions, and during a fade as well, so one of
    /// these can interrupt a fade that is under way.
    /// </summary>
    internal readonly List<AnimatorTransition> AnyStateList = new();

    internal AnimatorLayer(string name, BoneMask mask, float defaultWeight, int index)
    {
        Name = name;
        Mask = mask;
        DefaultWeight = defaultWeight;
        Index = index;
    }

    public string Name { get; }
    public BoneMask Mask { get; }
    public float DefaultWeight { get; }
    public int Index { get; }

    /// <summary>When the weight rises from 0 the layer starts again from its default state (a fresh wind-up).</summary>
    public bool RestartWhenWeighted { get; set; }

    public AnimatorState? DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => StateList;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateList;

    public AnimatorState AddState(string name, Motion motion)
    {
        for (int i = 0; i < StateList.Count; i++)
            if (StateList[i].Name == name) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, motion, StateList.Count);
        StateList.Add(state);
        // The first state added becomes the default unless one was set earlier; assigning
        // DefaultState later overrides it.
        DefaultState ??= state;
        return state;
    }

    /// <summary>
    /// Null means no match, which Animator's Play and CrossFade turn into an ArgumentException.
    /// </summary>
    public AnimatorState? FindState(int nameHash)
    {
        for (int i = 0; i < StateList.Count; i++)
            if (StateList[i].NameHash == nameHash) return StateList[i];
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration)
    {
        var t = new AnimatorTransition(destination, duration);
        AnyStateList.Add(t);
        return t;
    }
}

/// <summary>
/// Parameters and layers shared by every animator that plays them. Built once, then frozen the first time an
/// animator uses it; each animator keeps its own parameter values and layer states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorLayer> layers = new();
    /// <summary>
    /// Maps a name's hash to its place in the parameter list, which is also its place in each
    /// animator's value array.
    /// </summary>
    private readonly Dictionary<int, int> parameterByHash = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public bool IsFrozen { get; private set; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorParameter AddInteger(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorLayer AddLayer(string name, BoneMask? mask = null, float defaultWeight = 1f)
    {
        ThrowIfFrozen();
        // The count before adding is the new layer's index, so the first layer gets 0 and Animator
        // plays it at full weight whatever its default weight.
        var layer = new AnimatorLayer(name, mask ?? BoneMask.All, defaultWeight, layers.Count);
        layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Animator's setters do nothing on -1, and its getters return zero or false.
    /// </summary>
    public int IndexOfParameter(int hash) => parameterByHash.TryGetValue(hash, out int index) ? index : -1;

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        ThrowIfFrozen();
        var parameter = new AnimatorParameter(name, type, defaultValue);
        // Runs before the list grows, so the stored index is the one the parameter is about to
        // get. A clash throws with both collections unchanged, which keeps them in step.
        if (!parameterByHash.TryAdd(parameter.Hash, parameters.Count))
            throw new ArgumentException($"Parameter '{name}' exists already (or its hash clashes).", nameof(name));
        parameters.Add(parameter);
        return parameter;
    }

    private void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"Controller '{Name}' is in use and can no longer change.");
    }

    /// <summary>Checks names and resolves them to indexes; after this the controller is read-only.</summary>
    internal void Freeze()
    {
        // Every animator given this controller calls Freeze, but the work is done only once.
        if (IsFrozen) return;
        for (int l = 0; l < layers.Count; l++)
        {
            var layer = layers[l];
            if (layer.DefaultState == null) throw new InvalidOperationException($"Layer '{layer.Name}' has no states.");
            for (int s = 0; s < layer.StateList.Count; s++)
            {
                var state = layer.StateList[s];
                state.Motion.Resolve(this);
                if (state.SpeedParameter != null)
                {
                    // Must be a float parameter, because its value scales the playback rate
                    // directly.
                    state.SpeedParameterIndex = ResolveCondition(state.SpeedParameter, requireFloat: true);
                }
                for (int t = 0; t < state.TransitionList.Count; t++) Resolve(state.TransitionList[t], layer);
            }
            for (int t = 0; t < layer.AnyStateList.Count; t++) Resolve(layer.AnyStateList[t], layer);
        }
        // Set last, so a failed check leaves the controller open to changes and the next Freeze
        // checks every layer again.
        IsFrozen = true;
    }

    private void Resolve(AnimatorTransition transition, AnimatorLayer layer)
    {
        // States are compared by reference, so a state of the same name in another layer does not
        // pass.
        if (!layer.StateList.Contains(transition.Destination))
            throw new InvalidOperationException($"A transition of layer '{layer.Name}' leads to a state of another layer.");
        for (int c = 0; c < transition.Conditions.Count; c++)
        {
            var condition = transition.Conditions[c];
            // Resolved once here so that testing conditions on each evaluation is an array read,
            // with no hashing or lookup.
            condition.ParameterIndex = ResolveCondition(condition.Parameter, requireFloat: false);
        }
    }

    /// <summary>
    /// Conditions accept any parameter type, since all values are floats to compare; only speed
    /// parameters ask for a float. Unlike IndexOfParameter, an unknown name throws, so a
    /// misspelling shows up at binding.
    /// </summary>
    private int ResolveCondition(string parameter, bool requireFloat)
    {
        int index = IndexOfParameter(Animator.StringToHash(parameter));
        if (index < 0) throw new InvalidOperationException($"Controller '{Name}' has no parameter '{parameter}'.");
        if (requireFloat && parameters[index].Type != AnimatorParameterType.Float)
            throw new InvalidOperationException($"Parameter '{parameter}' must be a float.");
        return index;
    }
}
