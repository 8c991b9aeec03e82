/// <summary>Counts what a piece of code allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes any of a few runs of <paramref name="body"/> allocated. The runtime now and
    /// then puts a few hundred bytes of its own on the thread (code being recompiled while a busy
    /// machine runs other tests); an allocation of the code under test shows in every run.
    /// </summary>
    public static long Fewest(Action body, int runs = 4)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < runs && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
