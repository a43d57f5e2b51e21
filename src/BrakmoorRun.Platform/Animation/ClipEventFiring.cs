namespace BrakmoorRun.Platform;

/// <summary>Which of a clip's events a stretch of playback passes.</summary>
internal static class ClipEventFiring
{
    /// <summary>A frame longer than this many loops fires each event this many times at most.</summary>
    private const int k_MaxLoopsPerFrame = 4;

    /// <summary>
    /// Fires the events whose times lie in (<paramref name="from"/>, <paramref name="to"/>] of
    /// normalised play time, or in [from, to] when <paramref name="includeStart"/> (the first
    /// stretch after entering). A looping clip fires each event once per loop passed, in order.
    /// </summary>
    public static void Fire(AnimationClip? clip, float from, float to, bool includeStart, AnimationEventDispatcher dispatcher)
    {
        if (clip == null || clip.Events.Count == 0 || !(to >= from) || (to == from && !includeStart))
        {
            return;
        }
        IReadOnlyList<AnimationEvent> events = clip.Events;
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if (Passed(t, from, to, includeStart))
                {
                    dispatcher.Dispatch(events[i]);
                }
            }
            return;
        }
        int firstLoop = Math.Max(0, (int)MathF.Floor(from));
        int lastLoop = (int)MathF.Floor(to);
        if (lastLoop - firstLoop >= k_MaxLoopsPerFrame)
        {
            firstLoop = lastLoop - k_MaxLoopsPerFrame + 1;
        }
        for (int loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = loop + events[i].Time;
                if (Passed(t, from, to, includeStart))
                {
                    dispatcher.Dispatch(events[i]);
                }
            }
        }
    }

    private static bool Passed(float t, float from, float to, bool includeStart) =>
        (includeStart ? t >= from : t > from) && t <= to;
}
