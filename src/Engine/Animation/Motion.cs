namespace RagBrawl.Engine.Animation;

/// <summary>A named moment of a clip, in seconds from its start.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>What a state plays: a clip or a blend of clips. Time inside a state is normalised (1 = one cycle).</summary>
public abstract class Motion
{
    public abstract bool IsLooping { get; }

    /// <summary>Seconds one normalised cycle lasts with the current parameters.</summary>
    internal abstract float GetDuration(Animator animator);

    internal abstract void Sample(float normalizedTime, Animator animator, Pose pose, Pose scratch);

    /// <summary>Queues the events passed over from <paramref name="from"/> (exclusive unless <paramref name="includeStart"/>) to <paramref name="to"/>.</summary>
    internal abstract void CollectEvents(float from, float to, bool includeStart, Animator animator);

    internal virtual void Resolve(AnimatorController controller) { }
}

/// <summary>
/// A clip of bone rotations over time. Procedural clips override <see cref="Sample(float, Pose)"/>;
/// the pose arrives reset to rest, so a clip writes only the bones it moves.
/// </summary>
public abstract class AnimationClip : Motion
{
    private readonly List<AnimationEvent> events = new();
    private float length = 1f;

    protected AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds; never below a millisecond so time can always advance.</summary>
    public float Length
    {
        get => length;
        protected set => length = MathF.Max(1e-3f, value);
    }

    public bool Loop { get; }
    public override bool IsLooping => Loop;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Writes the pose at <paramref name="time"/> seconds (0..Length).</summary>
    public abstract void Sample(float time, Pose pose);

    public AnimationClip AddEvent(float time, string name)
    {
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > time) at--;
        events.Insert(at, new AnimationEvent(time, name));
        return this;
    }

    internal override float GetDuration(Animator animator) => length;

    internal override void Sample(float normalizedTime, Animator animator, Pose pose, Pose scratch) =>
        Sample(TimeAt(normalizedTime), pose);

    internal float TimeAt(float normalizedTime)
    {
        if (!Loop) return Math.Clamp(normalizedTime, 0f, 1f) * length;
        float cycle = normalizedTime - MathF.Floor(normalizedTime);
        return cycle * length;
    }

    internal override void CollectEvents(float from, float to, bool includeStart, Animator animator)
    {
        if (events.Count == 0 || to < from) return;
        if (!Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = events[i].Time / length;
                if ((at > from || (includeStart && at >= from)) && at <= to) animator.QueueEvent(events[i].Name);
            }
            return;
        }
        // A long frame may cross several cycles; a few are enough to keep alternation right without a flood.
        float firstCycle = MathF.Floor(from);
        float lastCycle = MathF.Min(MathF.Floor(to), firstCycle + 3f);
        for (float cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = cycle + events[i].Time / length;
                if ((at > from || (includeStart && at >= from)) && at <= to) animator.QueueEvent(events[i].Name);
            }
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// Blends clips by one float parameter (idle, walk, run by speed). Children share normalised time, so gait
/// cycles stay in step while they blend; the cycle length blends with them.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private readonly string parameter;
    private readonly float[] thresholds;
    private readonly AnimationClip[] clips;
    private int parameterIndex = -1;

    /// <summary>Children as (threshold, clip) pairs in rising threshold order.</summary>
    public BlendTree1D(string parameter, params (float threshold, AnimationClip clip)[] children)
    {
        if (children.Length == 0) throw new ArgumentException("A blend tree needs at least one clip.", nameof(children));
        this.parameter = parameter;
        thresholds = new float[children.Length];
        clips = new AnimationClip[children.Length];
        for (int i = 0; i < children.Length; i++)
        {
            if (i > 0 && children[i].threshold <= children[i - 1].threshold)
                throw new ArgumentException("Blend tree thresholds must rise.", nameof(children));
            thresholds[i] = children[i].threshold;
            clips[i] = children[i].clip;
        }
    }

    public string Parameter => parameter;
    public override bool IsLooping => clips[0].Loop;

    internal override void Resolve(AnimatorController controller)
    {
        parameterIndex = controller.IndexOfParameter(Animator.StringToHash(parameter));
        if (parameterIndex < 0 || controller.Parameters[parameterIndex].Type != AnimatorParameterType.Float)
            throw new InvalidOperationException($"Blend tree parameter '{parameter}' is not a float parameter of the controller.");
    }

    // The two children around the parameter value and the weight of the upper one.
    private void Segment(Animator animator, out int lower, out int upper, out float t)
    {
        float v = animator.GetFloatAt(parameterIndex);
        int last = thresholds.Length - 1;
        if (last == 0 || v <= thresholds[0]) { lower = upper = 0; t = 0f; return; }
        if (v >= thresholds[last]) { lower = upper = last; t = 0f; return; }
        int i = 0;
        while (v > thresholds[i + 1]) i++;
        lower = i;
        upper = i + 1;
        t = (v - thresholds[i]) / (thresholds[i + 1] - thresholds[i]);
    }

    internal override float GetDuration(Animator animator)
    {
        Segment(animator, out int lower, out int upper, out float t);
        return clips[lower].Length + (clips[upper].Length - clips[lower].Length) * t;
    }

    internal override void Sample(float normalizedTime, Animator animator, Pose pose, Pose scratch)
    {
        Segment(animator, out int lower, out int upper, out float t);
        clips[lower].Sample(clips[lower].TimeAt(normalizedTime), pose);
        if (upper == lower || t <= 0f) return;
        scratch.Reset();
        clips[upper].Sample(clips[upper].TimeAt(normalizedTime), scratch);
        pose.BlendTowards(scratch, t);
    }

    internal override void CollectEvents(float from, float to, bool includeStart, Animator animator)
    {
        Segment(animator, out int lower, out int upper, out float t);
        (t < 0.5f ? clips[lower] : clips[upper]).CollectEvents(from, to, includeStart, animator);
    }
}
