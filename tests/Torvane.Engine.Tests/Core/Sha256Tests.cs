/*
 * Checks Sha256.HashData two ways: against fixed digests written as lower-case hex, and against
 * the platform's own SHA256 on pseudo-random data.
 */
using System.Text;

namespace Torvane.Engine.Tests;

public sealed class Sha256Tests
{
    [Theory]
    // The standard's own examples, and lengths either side of a block's padding.
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Known_digests(string text, string digest)
    {
        Span<byte> hash = stackalloc byte[32];
        Sha256.HashData(Encoding.ASCII.GetBytes(text), hash);
        Assert.Equal(digest, Convert.ToHexStringLower(hash));
    }

    [Fact]
    public void Every_length_up_to_a_few_blocks_hashes_as_the_platform_does()
    {
        // The fixed seed gives the same bytes on each run, so a failing length can be reproduced.
        var random = new Random(7);
        Span<byte> ours = stackalloc byte[32];
        // Lengths 0 to 299 cross four 64-byte block boundaries (64, 128, 192, 256), and so each
        // position where the padding can fall within a block.
        for (var length = 0; length < 300; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Sha256.HashData(data, ours);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), ours.ToArray());
        }
    }
}
