namespace Skidspot.Engine.Tweening;

/// <summary>A single tween: a duration, an easing and a way to show a fraction of its way.</summary>
internal abstract class TweenerCore : TweenCore
{
    internal float Duration;
    internal Ease Ease;
    internal float OvershootOrAmplitude = float.NaN;
    internal float Period = float.NaN;
    internal Func<float, float>? CustomEase;
    internal EaseFunction? CustomEaseFunction;
    internal bool Relative;
    internal bool SpeedBased;
    internal bool Snapping;
    /// <summary>Whole runs carried on by enclosing incremental loops.</summary>
    internal int IncrementOffset;

    internal override float CycleDuration => Duration;

    /// <summary>Shows the eased fraction <paramref name="eased"/> of the way, <paramref name="increments"/> whole changes on.</summary>
    protected abstract void Apply(float eased, int increments);

    /// <summary>Distance from start to end, for speed-based tweens; 0 when the kind has none.</summary>
    protected virtual float ChangeMagnitude => 0f;

    /// <summary>Starts at a given value (or the end value) and goes to the current one.</summary>
    internal virtual void SetFrom(bool useEndAsStart) =>
        throw new InvalidOperationException("This kind of tween cannot start from another value.");

    internal float EaseAt(float time)
    {
        float d = Duration;
        if (CustomEaseFunction is not null) return CustomEaseFunction(time, d, OvershootOrAmplitude, Period);
        float t = d > 0f ? Math.Clamp(time / d, 0f, 1f) : 1f;
        if (CustomEase is not null) return CustomEase(t);
        return Easing.Evaluate(Ease, t, OvershootOrAmplitude, Period);
    }

    protected sealed override void Startup()
    {
        ReadStart();
        if (SpeedBased && Parent is null)
        {
            // The duration was given as units per second.
            float speed = Duration;
            Duration = speed > 0f ? ChangeMagnitude / speed : 0f;
        }
    }

    /// <summary>Reads the start value from the target and resolves the end value.</summary>
    protected abstract void ReadStart();

    protected sealed override void Render(int cycle, float time, bool silent)
    {
        float local = LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? Duration - time : time;
        int increments = IncrementOffset + (LoopType == LoopType.Incremental ? cycle : 0);
        Apply(EaseAt(local), increments);
    }

    internal override void ShiftIncrement(int passes) => IncrementOffset += passes * NetPasses;

    internal override void ClearIncrements() => IncrementOffset = 0;

    internal override void ResetCore()
    {
        base.ResetCore();
        Duration = 0f;
        Ease = Ease.OutQuad;
        OvershootOrAmplitude = float.NaN;
        Period = float.NaN;
        CustomEase = null;
        CustomEaseFunction = null;
        Relative = false;
        SpeedBased = false;
        Snapping = false;
        IncrementOffset = 0;
    }
}
