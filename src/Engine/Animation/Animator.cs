using System.Numerics;

namespace RagBrawl.Engine.Animation;

/// <summary>Receives a clip's named events; implement it on a component next to the <see cref="Animator"/>.</summary>
public interface IAnimationEvents
{
    void OnAnimationEvent(string name);
}

public enum AnimatorUpdateMode
{
    /// <summary>Every LateUpdate with scaled frame time.</summary>
    Normal,
    /// <summary>Every LateUpdate with real frame time (menus while paused).</summary>
    UnscaledTime,
    /// <summary>Only when the owner calls <see cref="Animator.Evaluate"/>.</summary>
    Manual,
}

/// <summary>What a layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    public AnimatorState? State { get; }
    public string Name => State?.Name ?? "";
    public int NameHash => State?.NameHash ?? 0;

    /// <summary>Cycles played since the state began (1.5 = one and a half loops).</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one cycle at the current parameters.</summary>
    public float Length { get; }

    public bool IsName(string name) => State != null && State.NameHash == Animator.StringToHash(name);
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a <see cref="HumanoidSkeleton"/>: parameters, weighted layers with
/// bone masks, a state machine per layer with cross-fades, and clip events sent to <see cref="IAnimationEvents"/>
/// components on the same object and to named handlers.
/// <para>
/// Frame order: the fixed steps run first (physics, and the puppet's pins reading the bones' world poses), then
/// Update (game code sets parameters and weights), then this component's LateUpdate, which evaluates the layers and
/// writes the bones' local poses. The pins of the next frame's fixed steps therefore follow this frame's pose.
/// With <see cref="AnimatorUpdateMode.Manual"/> the owner calls <see cref="Evaluate"/> itself (inside a fixed step,
/// for example) instead.
/// </para>
/// The skeleton is found by bone names under this object the first time the animator runs, unless set.
/// Nothing here allocates once the controller is bound.
/// </summary>
public sealed class Animator : Behaviour, ILateUpdate
{
    private const int EventCapacity = 32;

    private AnimatorController? controller;
    private float speed = 1f;
    private AnimatorUpdateMode updateMode;

    [NotCloned] private HumanoidSkeleton? skeleton;
    [NotCloned] private float[]? values;
    [NotCloned] private LayerState[]? layers;
    [NotCloned] private Pose? output;
    [NotCloned] private Pose? scratch;
    [NotCloned] private string[]? eventQueue;
    [NotCloned] private Dictionary<int, Action>? handlers;
    [NotCloned] private List<IAnimationEvents>? receivers;
    private int eventCount;
    private int receiverComponentCount = -1;
    private int evaluating;

    private sealed class LayerState
    {
        public readonly AnimatorLayer Definition;
        public readonly Pose Result = new();
        public readonly Pose Incoming = new();
        public readonly Pose Frozen = new();
        public float Weight;
        public bool WasUnweighted = true;
        public AnimatorState Current;
        public float CurrentTime;
        public bool CurrentFresh = true;
        public bool FromFrozen;
        public AnimatorState? Next;
        public float NextTime;
        public bool NextFresh;
        public float FadeElapsed;
        public float FadeDuration;

        public LayerState(AnimatorLayer definition)
        {
            Definition = definition;
            Weight = definition.DefaultWeight;
            Current = definition.DefaultState!;
        }

        public void Restart()
        {
            Current = Definition.DefaultState!;
            CurrentTime = 0f;
            CurrentFresh = true;
            FromFrozen = false;
            Next = null;
        }
    }

    /// <summary>FNV-1a of the name: stable across runs, so hashes can be kept in static fields.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                hash ^= name[i];
                hash *= 16777619;
            }
            return (int)hash;
        }
    }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            BuildRuntime();
        }
    }

    /// <summary>The bones driven. Found by name under this object when not set.</summary>
    public HumanoidSkeleton? Skeleton
    {
        get => skeleton;
        set => skeleton = value;
    }

    /// <summary>Playback rate of every layer; 0 freezes the pose.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 0f;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    /// <summary>The last evaluated pose (rest until the first evaluation).</summary>
    public Pose Output => output ??= new Pose();

    public int LayerCount => layers?.Length ?? 0;
    public int ParameterCount => values?.Length ?? 0;

    /// <summary>Finds the bones again by name, after the hierarchy changed.</summary>
    public void Rebind() => skeleton = HumanoidSkeleton.Bind(Transform);

    protected override void OnCloned(Component source)
    {
        BuildRuntime();
        var from = (Animator)source;
        if (values != null && from.values != null) Array.Copy(from.values, values, values.Length);
        if (layers != null && from.layers != null)
            for (int i = 0; i < layers.Length; i++) layers[i].Weight = from.layers[i].Weight;
    }

    private void BuildRuntime()
    {
        eventQueue ??= new string[EventCapacity];
        output ??= new Pose();
        scratch ??= new Pose();
        if (controller == null)
        {
            values = null;
            layers = null;
            return;
        }
        controller.Freeze();
        var parameters = controller.Parameters;
        values = new float[parameters.Count];
        for (int i = 0; i < values.Length; i++) values[i] = parameters[i].DefaultValue;
        layers = new LayerState[controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerState(controller.Layers[i]);
    }

    // ---- parameters ----

    public bool HasParameter(string name) => IndexOf(StringToHash(name)) >= 0;
    public bool HasParameter(int hash) => IndexOf(hash) >= 0;

    private int IndexOf(int hash) => controller == null ? -1 : controller.IndexOfParameter(hash);

    private int IndexOf(int hash, AnimatorParameterType type)
    {
        int index = IndexOf(hash);
        return index >= 0 && controller!.Parameters[index].Type == type ? index : -1;
    }

    internal float GetFloatAt(int index) => values![index];

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int hash, float value)
    {
        int i = IndexOf(hash, AnimatorParameterType.Float);
        if (i >= 0) values![i] = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Eases the value towards <paramref name="value"/> with a time constant of <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(int hash, float value, float dampTime, float deltaTime)
    {
        int i = IndexOf(hash, AnimatorParameterType.Float);
        if (i < 0) return;
        float k = dampTime <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / dampTime);
        values![i] += (value - values[i]) * k;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int hash)
    {
        int i = IndexOf(hash, AnimatorParameterType.Float);
        return i >= 0 ? values![i] : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int hash, int value)
    {
        int i = IndexOf(hash, AnimatorParameterType.Int);
        if (i >= 0) values![i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int hash)
    {
        int i = IndexOf(hash, AnimatorParameterType.Int);
        return i >= 0 ? (int)values![i] : 0;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int hash, bool value)
    {
        int i = IndexOf(hash, AnimatorParameterType.Bool);
        if (i >= 0) values![i] = value ? 1f : 0f;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int hash)
    {
        int i = IndexOf(hash);
        if (i < 0) return false;
        var type = controller!.Parameters[i].Type;
        return (type == AnimatorParameterType.Bool || type == AnimatorParameterType.Trigger) && values![i] != 0f;
    }

    /// <summary>
    /// Sets a trigger: it stays set until a transition that tests it is taken, or it is reset. A trigger that
    /// asks an any-state transition for the state already playing is used up without effect.
    /// </summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int hash)
    {
        int i = IndexOf(hash, AnimatorParameterType.Trigger);
        if (i >= 0) values![i] = 1f;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int hash)
    {
        int i = IndexOf(hash, AnimatorParameterType.Trigger);
        if (i >= 0) values![i] = 0f;
    }

    // ---- layers and states ----

    public float GetLayerWeight(int layer) => layers != null && (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;

    /// <summary>Layer 0 always plays at full weight; the others blend over it by their weight (0..1).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layers == null || (uint)layer >= (uint)layers.Length) return;
        layers[layer].Weight = float.IsFinite(weight) ? MathUtil.Clamp01(weight) : 0f;
    }

    public int GetLayerIndex(string name)
    {
        if (layers == null) return -1;
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].Definition.Name == name) return i;
        return -1;
    }

    public string GetLayerName(int layer) => layers != null && (uint)layer < (uint)layers.Length ? layers[layer].Definition.Name : "";

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (layers == null || (uint)layer >= (uint)layers.Length) return default;
        var l = layers[layer];
        return new AnimatorStateInfo(l.Current, l.CurrentTime, l.Current.Motion.GetDuration(this));
    }

    /// <summary>The state being faded to, or an empty record when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (layers == null || (uint)layer >= (uint)layers.Length || layers[layer].Next == null) return default;
        var l = layers[layer];
        return new AnimatorStateInfo(l.Next, l.NextTime, l.Next!.Motion.GetDuration(this));
    }

    public bool IsInTransition(int layer) => layers != null && (uint)layer < (uint)layers.Length && layers[layer].Next != null;

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var l = LayerFor(layer, stateName, out var state);
        l.Current = state;
        l.CurrentTime = normalizedTime;
        l.CurrentFresh = true;
        l.FromFrozen = false;
        l.Next = null;
    }

    /// <summary>Fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0f)
    {
        var l = LayerFor(layer, stateName, out var state);
        Begin(l, state, duration, normalizedTime);
    }

    private LayerState LayerFor(int layer, string stateName, out AnimatorState state)
    {
        if (layers == null) throw new InvalidOperationException("The animator has no controller.");
        if ((uint)layer >= (uint)layers.Length) throw new ArgumentOutOfRangeException(nameof(layer));
        var l = layers[layer];
        state = l.Definition.FindState(StringToHash(stateName))
            ?? throw new ArgumentException($"Layer '{l.Definition.Name}' has no state '{stateName}'.", nameof(stateName));
        return l;
    }

    // ---- events ----

    /// <summary>Calls <paramref name="handler"/> whenever a clip raises the event <paramref name="name"/>.</summary>
    public void AddEventHandler(string name, Action handler)
    {
        handlers ??= new Dictionary<int, Action>();
        int hash = StringToHash(name);
        handlers[hash] = handlers.TryGetValue(hash, out var existing) ? existing + handler : handler;
    }

    public void RemoveEventHandler(string name, Action handler)
    {
        if (handlers == null) return;
        int hash = StringToHash(name);
        if (!handlers.TryGetValue(hash, out var existing)) return;
        var rest = existing - handler;
        if (rest == null) handlers.Remove(hash);
        else handlers[hash] = rest;
    }

    internal void QueueEvent(string name)
    {
        if (eventCount < EventCapacity) eventQueue![eventCount++] = name;
    }

    private void DispatchEvents()
    {
        if (eventCount == 0) return;
        RefreshReceivers();
        var runtime = Runtime.Current;
        for (int e = 0; e < eventCount; e++)
        {
            string name = eventQueue![e];
            eventQueue[e] = null!;
            if (handlers != null && handlers.TryGetValue(StringToHash(name), out var handler))
            {
                try { handler(); }
                catch (Exception ex) { runtime.ReportException(ex, "animation event " + name + " of " + this); }
            }
            for (int r = 0; r < receivers!.Count; r++)
            {
                var receiver = receivers[r];
                if (receiver is Component { IsDestroyed: true }) continue;
                try { receiver.OnAnimationEvent(name); }
                catch (Exception ex) { runtime.ReportException(ex, "animation event " + name + " of " + receiver); }
            }
        }
        eventCount = 0;
    }

    private void RefreshReceivers()
    {
        receivers ??= new List<IAnimationEvents>();
        int count = GameObject.Components.Count;
        if (count == receiverComponentCount) return;
        receiverComponentCount = count;
        receivers.Clear();
        GameObject.GetComponents(receivers);
    }

    // ---- evaluation ----

    public void LateUpdate()
    {
        if (updateMode == AnimatorUpdateMode.Manual) return;
        Evaluate(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> × <see cref="Speed"/>, writes the bones and raises the events passed.</summary>
    public void Evaluate(float deltaTime)
    {
        if (layers == null || evaluating > 0) return;
        skeleton ??= HumanoidSkeleton.Bind(Transform);
        evaluating++;
        try
        {
            float dt = deltaTime * speed;
            if (!float.IsFinite(dt)) dt = 0f;
            for (int i = 0; i < layers.Length; i++)
            {
                var l = layers[i];
                float weight = i == 0 ? 1f : l.Weight;
                if (l.Definition.RestartWhenWeighted && i > 0)
                {
                    if (weight <= 0f) { l.WasUnweighted = true; continue; }
                    if (l.WasUnweighted) { l.Restart(); l.WasUnweighted = false; }
                }
                Step(l, dt, weight > 0f);
                if (weight > 0f) SampleLayer(l);
            }

            var pose = output!;
            pose.Reset();
            pose.BlendTowards(layers[0].Result, 1f, layers[0].Definition.Mask);
            for (int i = 1; i < layers.Length; i++)
                if (layers[i].Weight > 0f) pose.BlendTowards(layers[i].Result, layers[i].Weight, layers[i].Definition.Mask);
            pose.ApplyTo(skeleton);
        }
        finally { evaluating--; }
        DispatchEvents();
    }

    private void Step(LayerState l, float dt, bool collectEvents)
    {
        TryTransitions(l);
        if (!l.FromFrozen) Advance(l.Current, ref l.CurrentTime, ref l.CurrentFresh, dt, collectEvents);
        if (l.Next == null) return;
        Advance(l.Next, ref l.NextTime, ref l.NextFresh, dt, collectEvents);
        l.FadeElapsed += MathF.Abs(dt);
        if (l.FadeElapsed >= l.FadeDuration) Complete(l);
    }

    private void Advance(AnimatorState state, ref float time, ref bool fresh, float dt, bool collectEvents)
    {
        float rate = state.Speed;
        if (state.SpeedParameterIndex >= 0) rate *= values![state.SpeedParameterIndex];
        float duration = state.Motion.GetDuration(this);
        float previous = time;
        time += dt * rate / duration;
        if (collectEvents && time >= previous) state.Motion.CollectEvents(previous, time, fresh, this);
        fresh = false;
        // Keep the fraction precise over a long session.
        if (state.Motion.IsLooping && time > 4096f) time -= MathF.Floor(time);
    }

    private void TryTransitions(LayerState l)
    {
        var playing = l.Next ?? l.Current;
        var any = l.Definition.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!Holds(t, l.CurrentTime)) continue;
            if (!t.CanTransitionToSelf && t.Destination == playing)
            {
                // Asked for what is already playing: use the triggers up so they cannot fire later by surprise.
                ConsumeTriggers(t);
                continue;
            }
            Take(l, t);
            return;
        }
        if (l.Next != null || l.FromFrozen) return;
        var own = l.Current.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!Holds(t, l.CurrentTime)) continue;
            Take(l, t);
            return;
        }
    }

    private bool Holds(AnimatorTransition t, float sourceTime)
    {
        var conditions = t.Conditions;
        float? exit = t.ExitTime ?? (conditions.Count == 0 ? 1f : null);
        if (exit.HasValue && sourceTime < exit.Value) return false;
        for (int c = 0; c < conditions.Count; c++)
        {
            var condition = conditions[c];
            float v = values![condition.ParameterIndex];
            bool ok = condition.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > condition.Threshold,
                ConditionMode.Less => v < condition.Threshold,
                ConditionMode.Equals => v == condition.Threshold,
                ConditionMode.NotEqual => v != condition.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(LayerState l, AnimatorTransition t)
    {
        ConsumeTriggers(t);
        Begin(l, t.Destination, t.Duration, t.Offset);
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        var parameters = controller!.Parameters;
        for (int c = 0; c < conditions.Count; c++)
        {
            int index = conditions[c].ParameterIndex;
            if (parameters[index].Type == AnimatorParameterType.Trigger) values![index] = 0f;
        }
    }

    private static void Begin(LayerState l, AnimatorState destination, float duration, float offset)
    {
        if (l.Next != null)
        {
            // Interrupted mid-fade: fade on from the pose shown last, not from either end.
            l.Frozen.CopyFrom(l.Result);
            l.FromFrozen = true;
            l.Current = l.Next;
            l.CurrentTime = l.NextTime;
        }
        l.Next = destination;
        l.NextTime = offset;
        l.NextFresh = true;
        l.FadeElapsed = 0f;
        l.FadeDuration = duration;
        if (duration <= 0f) Complete(l);
    }

    private static void Complete(LayerState l)
    {
        l.Current = l.Next!;
        l.CurrentTime = l.NextTime;
        l.CurrentFresh = l.NextFresh;
        l.Next = null;
        l.FromFrozen = false;
    }

    private void SampleLayer(LayerState l)
    {
        var result = l.Result;
        if (l.FromFrozen) result.CopyFrom(l.Frozen);
        else
        {
            result.Reset();
            l.Current.Motion.Sample(l.CurrentTime, this, result, scratch!);
        }
        if (l.Next == null) return;
        l.Incoming.Reset();
        l.Next.Motion.Sample(l.NextTime, this, l.Incoming, scratch!);
        float f = l.FadeDuration <= 0f ? 1f : MathUtil.Clamp01(l.FadeElapsed / l.FadeDuration);
        result.BlendTowards(l.Incoming, f * f * (3f - 2f * f));
    }

    /// <summary>World position of a bone after the last evaluation, or the root's when the bone is missing.</summary>
    public Vector3 GetBonePosition(HumanBone bone) => (skeleton?[bone] ?? Transform).Position;
}
