namespace Quietbox.Platform;

internal enum ContactPhase : byte { Exit, Enter, Stay }

/// <summary>
/// The one bookkeeping of touching collider pairs, shared by the 2D and the 3D world, so both
/// report the same callbacks for the same motion. After each physics step the world reports
/// every pair that touches now (<see cref="Touch"/>); <see cref="Finish"/> compares them with the
/// previous step and returns that step's events in one fixed order:
/// <list type="number">
/// <item>every exit (a pair that touched last step and does not now),</item>
/// <item>then every enter (a pair that touches now and did not last step),</item>
/// <item>then every stay (a pair that touched in both steps).</item>
/// </list>
/// Within each group pairs go by the lower collider number, then the higher (numbers are the
/// colliders' creation order in their world). So a body that leaves one trigger and enters the next
/// in the same step hears the exit first. A pair whose shapes were rebuilt (collider disabled and
/// enabled again, reshaped) or whose trigger flag changed while touching ends and begins again in
/// the same step: its exit among the exits, its enter among the enters. No hash, dictionary or
/// solver-internal order takes part.
/// </summary>
internal sealed class ContactTracker<TCollider, TInfo> where TCollider : class
{
    struct Pair
    {
        public long Key;
        public int Seq;
        public long Generation;
        public bool Trigger;
        public TCollider A, B;
        public TInfo Info;
    }

    public readonly record struct Event(ContactPhase Phase, bool Trigger, TCollider A, TCollider B, TInfo Info);

    static readonly Comparison<Pair> ByKey = static (x, y) => x.Key != y.Key ? x.Key.CompareTo(y.Key) : x.Seq.CompareTo(y.Seq);

    List<Pair> now;
    List<Pair> last;
    readonly List<Event> events;
    readonly List<Event> enters;
    readonly List<Event> stays;

    /// <param name="pairs">Touching pairs to make room for up front.</param>
    public ContactTracker(int pairs = 0)
    {
        now = new(pairs);
        last = new(pairs);
        events = new(pairs * 2);
        enters = new(pairs);
        stays = new(pairs);
    }

    /// <summary>Pairs touching after the last finished step.</summary>
    public int Count => last.Count;

    /// <summary>
    /// Reports a pair touching now; <paramref name="idA"/> must be the lower collider number (the
    /// caller orients its point and normal to match). A pair reported twice in a step (several
    /// shapes of the same two colliders) keeps its first report. <paramref name="generation"/>
    /// changes whenever either collider's shapes were rebuilt.
    /// </summary>
    public void Touch(int idA, TCollider a, int idB, TCollider b, long generation, bool trigger, in TInfo info)
    {
        now.Add(new Pair { Key = ((long)idA << 32) | (uint)idB, Seq = now.Count, Generation = generation, Trigger = trigger, A = a, B = b, Info = info });
    }

    /// <summary>Ends the step: the events in the documented order (valid until the next call).</summary>
    public List<Event> Finish()
    {
        events.Clear();
        enters.Clear();
        stays.Clear();
        if (now.Count > 1) now.Sort(ByKey);
        var w = 0;
        for (var i = 0; i < now.Count; i++)
            if (w == 0 || now[w - 1].Key != now[i].Key) now[w++] = now[i];
        if (w < now.Count) now.RemoveRange(w, now.Count - w);

        int li = 0, ni = 0;
        while (li < last.Count || ni < now.Count)
        {
            if (ni >= now.Count || (li < last.Count && last[li].Key < now[ni].Key))
            {
                Add(events, ContactPhase.Exit, last[li++]);
            }
            else if (li >= last.Count || now[ni].Key < last[li].Key)
            {
                Add(enters, ContactPhase.Enter, now[ni++]);
            }
            else
            {
                var was = last[li++];
                var p = now[ni++];
                if (was.Generation == p.Generation && was.Trigger == p.Trigger) Add(stays, ContactPhase.Stay, p);
                else
                {
                    Add(events, ContactPhase.Exit, was);
                    Add(enters, ContactPhase.Enter, p);
                }
            }
        }
        events.AddRange(enters);
        events.AddRange(stays);
        (now, last) = (last, now);
        now.Clear();
        return events;
    }

    static void Add(List<Event> into, ContactPhase phase, in Pair p) => into.Add(new Event(phase, p.Trigger, p.A, p.B, p.Info));

    public void Clear()
    {
        now.Clear();
        last.Clear();
        events.Clear();
        enters.Clear();
        stays.Clear();
    }
}
