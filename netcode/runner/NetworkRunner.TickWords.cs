using Tellimo.Engine;

namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    // The objects the server's next tick end must look at: those written since their last look, and those whose two
    // snapshots still differ. The others (guns in hands, boxes, players between events: most objects in most ticks)
    // are settled: their snapshots both hold their words, and their ticks move on by themselves.
    List<NetworkObject> snapshotsDue = [];
    List<NetworkObject> snapshotsDueNext = [];

    /// <summary>The last tick whose words the server has taken as its objects' newest snapshots.</summary>
    internal int SnapshotTick { get; private set; }

    /// <summary>Someone may have written the object's words: on the server its tick end looks at it.</summary>
    internal void NoteWordsWritten(NetworkObject o)
    {
        o.WordsWritten = true;
        if (!IsServer || o.SnapshotsDue)
            return;
        o.SnapshotsDue = true;
        snapshotsDue.Add(o);
    }

    /// <summary>
    /// The swap and copy that make the tick's words the newest snapshot pair, on the server, where only behaviours
    /// write the words. Words as the last tick left them, in an object whose snapshots both hold them already, would
    /// be copied onto themselves: the object settles instead, and is not reached again until it is written.
    /// </summary>
    void TakeAuthorityWords()
    {
        (snapshotsDue, snapshotsDueNext) = (snapshotsDueNext, snapshotsDue);
        var due = snapshotsDueNext;
        for (var i = 0; i < due.Count; i++)
        {
            PrefetchDue(due, i);
            var o = due[i];
            o.SnapshotsDue = false;
            if (!o.spawned)
                continue;
            o.Unsettle();
            var to = o.ToTick;
            o.FromTick = to == 0 ? Tick : to;
            o.ToTick = Tick;
            var unchanged = !o.WordsWritten || o.Words.AsSpan().SequenceEqual(o.ToWords);
            o.WordsWritten = false;
            if (!unchanged || !o.SnapshotsAlike)
            {
                (o.FromWords, o.ToWords) = (o.ToWords, o.FromWords);
                o.Words.AsSpan().CopyTo(o.ToWords);
                if (o.FromTick == Tick)
                    o.Words.AsSpan().CopyTo(o.FromWords);
                o.SnapshotsAlike = unchanged || o.FromTick == Tick;
            }
            if (o.SnapshotsAlike)
                o.SettledTick = Tick;
            else
            {
                o.SnapshotsDue = true;
                snapshotsDue.Add(o);
            }
        }
        due.Clear();
        SnapshotTick = Tick;
    }

    /// <summary>
    /// The objects due lie anywhere in memory, and their words apart from them: the walk asks for the object it
    /// reaches eight steps later, and for the words of the one four steps later, whose object has arrived by then.
    /// </summary>
    static void PrefetchDue(List<NetworkObject> due, int i)
    {
        if (i + 8 < due.Count)
            CacheHints.Prefetch(due[i + 8]);
        if (i + 4 < due.Count)
        {
            var o = due[i + 4];
            CacheHints.Prefetch(o.Words);
            CacheHints.Prefetch(o.ToWords);
        }
    }
}
