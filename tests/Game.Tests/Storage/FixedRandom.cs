using System.Security.Cryptography;

namespace Game.Tests.Storage;

/// <summary>A random source that hands out the given bytes in order, to seal known vectors.</summary>
internal sealed class FixedRandom(params byte[][] chunks) : RandomNumberGenerator
{
    private int _next;

    public override void GetBytes(byte[] data)
    {
        var chunk = chunks[_next++];
        Assert.Equal(chunk.Length, data.Length);
        chunk.CopyTo(data, 0);
    }
}
