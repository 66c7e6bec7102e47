using System.Runtime.InteropServices;

namespace SnackStack.Platform;

/// <summary>
/// A timeline of tweens and callbacks played as one. Build it before its first frame: Append puts a
/// tween after everything so far, Join starts one together with the last one placed, Insert at a
/// given time. A tween's own delay shifts its place on the timeline. Each loop restarts from the
/// beginning (tweens go back to their start values); a sequence does not play backwards, so a
/// yoyo loop type restarts too, and its ease is ignored (each tween keeps its own).
/// A sequence ends silently when one of the objects it animates is destroyed.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Done; // reached its end in this loop
    }

    private readonly List<Entry> entries = new();
    private double duration;
    private double lastInsert;
    private int completedLoops;
    private bool sorted;

    internal Sequence(World? world, object? target) : base(world, target) { }

    public override float Duration => (float)duration;

    public Sequence Append(Tween tween) => InsertAt(duration, tween);

    /// <summary>Starts <paramref name="tween"/> together with the tween placed last.</summary>
    public Sequence Join(Tween tween) => InsertAt(lastInsert, tween);

    public Sequence Insert(float atTime, Tween tween) => InsertAt(atTime, tween);

    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit("AppendInterval")) return this;
        lastInsert = duration;
        duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallbackAt(duration, callback);

    public Sequence InsertCallback(float atTime, Action callback) => InsertCallbackAt(atTime, callback);

    private Sequence InsertAt(double at, Tween tween)
    {
        if (!CanEdit("adding a tween") || !CanTake(tween)) return this;
        at = Math.Max(0, at) + tween.delay;
        lastInsert = at;
        tween.parent = this;
        tween.delay = 0;
        if (tween.loops < 0) tween.loops = 1; // an endless tween would never let the timeline end
        entries.Add(new Entry { Start = at, Tween = tween });
        duration = Math.Max(duration, at + (double)tween.Duration * tween.loops);
        return this;
    }

    private Sequence InsertCallbackAt(double at, Action callback)
    {
        if (!CanEdit("adding a callback")) return this;
        at = Math.Max(0, at);
        lastInsert = at;
        entries.Add(new Entry { Start = at, Callback = callback });
        duration = Math.Max(duration, at);
        return this;
    }

    private bool CanEdit(string what)
    {
        if (IsActive && !advanced && parent == null) return true;
        world?.Log.Warning($"tween sequence of {Target ?? "nothing"}: {what} ignored, the sequence is already playing, nested or killed");
        return false;
    }

    private bool CanTake(Tween? tween)
    {
        if (tween != null && tween != this && tween.IsActive && tween.parent == null && !tween.advanced) return true;
        world?.Log.Warning($"tween sequence of {Target ?? "nothing"}: a tween that is missing, killed, playing or in another sequence was not added");
        return false;
    }

    // ---- playing ----

    internal override bool GotoPosition(double pos)
    {
        if (!sorted) SortByStart();
        if (duration <= Epsilon)
        {
            ForwardTo(duration);
            return true;
        }
        while (IsActive)
        {
            double local = pos - completedLoops * duration;
            if (local < duration - Epsilon)
            {
                ForwardTo(local);
                return false;
            }
            ForwardTo(duration);
            if (!IsActive) return false;
            completedLoops++;
            if (loops > 0 && completedLoops >= loops) return true;
            RewindEntries();
        }
        return false;
    }

    internal override void GotoEnd()
    {
        if (!sorted) SortByStart();
        ForwardTo(duration);
    }

    internal override void Rewind()
    {
        RewindEntries();
        completedLoops = 0;
    }

    /// <summary>Plays every entry whose time has come, in timeline order, so later tweens start from earlier ends.</summary>
    private void ForwardTo(double p)
    {
        var span = CollectionsMarshal.AsSpan(entries); // the timeline is frozen once playing
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (e.Done || p < e.Start - Epsilon) continue;
            if (e.Tween == null)
            {
                e.Done = true;
                Invoke(e.Callback, "callback");
            }
            else if (!e.Tween.IsActive) e.Done = true;
            else if (e.Tween.GotoPosition(Math.Max(0, p - e.Start)))
            {
                e.Done = true;
                e.Tween.Invoke(e.Tween.onComplete, "OnComplete");
            }
            if (!IsActive) return; // a callback killed or completed the sequence
        }
    }

    // Latest first, so that two tweens of the same value leave it at the earlier one's start.
    private void RewindEntries()
    {
        var span = CollectionsMarshal.AsSpan(entries);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            ref var e = ref span[i];
            if (e.Tween != null && e.Tween.IsActive) e.Tween.Rewind();
            e.Done = false;
        }
    }

    // Stable, so that entries placed at the same time play in the order they were added.
    private void SortByStart()
    {
        sorted = true;
        for (int i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].Start > e.Start)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = e;
        }
    }

    internal override bool TargetGone()
    {
        if (IsGone(Target)) return true;
        foreach (var e in entries)
            if (e.Tween != null && e.Tween.IsActive && e.Tween.TargetGone()) return true;
        return false;
    }

    internal override void KillChildren()
    {
        foreach (var e in entries) e.Tween?.Kill();
    }
}
