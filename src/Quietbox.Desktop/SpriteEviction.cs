namespace Quietbox.Desktop;

/// <summary>
/// Which uploaded sprite textures may be freed, kept apart from GL so the policy can be checked
/// headless. A sprite must never vanish from the screen because its texture went, so:
/// <list type="bullet">
/// <item>a texture drawn since the current scene was loaded is kept while that scene lives;</item>
/// <item>a texture superseded by another ready size of the same picture (drawn more recently) goes
///   once it has been idle for the idle time: the newer size stands in for it;</item>
/// <item>the last ready size of a picture from an earlier scene is kept while all textures together
///   fit the budget, so going back to the menu finds its pictures; past the budget the least recently
///   used idle ones go first.</item>
/// </list>
/// </summary>
internal static class SpriteEviction
{
    internal struct Candidate
    {
        public ulong Hash;
        public int LastUsedFrame;
        /// <summary>Number of the scene (counted per load) in which it was last drawn.</summary>
        public int Scene;
        public long Bytes;
    }

    /// <summary>Fills <paramref name="evict"/> with the indices of the ready textures to free, oldest first.</summary>
    public static void Choose(ReadOnlySpan<Candidate> ready, int frame, int scene, int idleFrames, long budgetBytes, List<int> evict)
    {
        evict.Clear();
        long total = 0;
        foreach (var c in ready) total += c.Bytes;
        for (var i = 0; i < ready.Length; i++)
        {
            var c = ready[i];
            if (frame - c.LastUsedFrame <= idleFrames || !Superseded(ready, i)) continue;
            evict.Add(i);
            total -= c.Bytes;
        }
        while (total > budgetBytes)
        {
            var oldest = -1;
            for (var i = 0; i < ready.Length; i++)
            {
                var c = ready[i];
                if (c.Scene == scene || frame - c.LastUsedFrame <= idleFrames || evict.Contains(i)) continue;
                if (oldest < 0 || c.LastUsedFrame < ready[oldest].LastUsedFrame) oldest = i;
            }
            if (oldest < 0) break; // everything left is in use: over budget beats a hole
            evict.Add(oldest);
            total -= ready[oldest].Bytes;
        }
    }

    static bool Superseded(ReadOnlySpan<Candidate> ready, int index)
    {
        var c = ready[index];
        for (var j = 0; j < ready.Length; j++)
            if (j != index && ready[j].Hash == c.Hash && ready[j].LastUsedFrame > c.LastUsedFrame) return true;
        return false;
    }
}
