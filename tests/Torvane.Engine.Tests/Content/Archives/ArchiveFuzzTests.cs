/*
 * Seeded fuzz tests that feed damaged bytes to the archive reader and the manifest parser. Two of
 * the three go through TryRead, which opens the bytes, walks the entries, and checks the error
 * text and the memory spent. The damage comes from Mutate, applied to a fresh copy of the archive
 * built by Sample, or from random bytes behind a header written by hand. The manifest test calls
 * its parser directly and checks what it accepts. Mutate depends on the header layout and on the
 * first entry that Sample writes, so those must change together.
 */
using System.Buffers.Binary;
using System.Text;
using Torvane.Authoring;
using static Torvane.Engine.Tests.Content.Archives.ArchiveFixtures;

namespace Torvane.Engine.Tests.Content.Archives;

/// <summary>
/// Random and damaged archives: the reader either accepts the bytes or raises its own format
/// error naming the source, never any other exception, and never allocates much more than the
/// file it was given. Half of the damaged tables are re-sealed so the damage gets past the
/// table checksum and reaches the field checks behind it.
/// </summary>
public sealed class ArchiveFuzzTests
{
    /// <summary>
    /// The first test allows fewer than a quarter of this to be accepted, so at 4000 the limit is
    /// 999 archives.
    /// </summary>
    private const int Iterations = 4000;

    [Fact]
    public void DamagedArchivesAlwaysGiveAFormatErrorOrAValidReader()
    {
        // The fixed seed makes a failure repeatable, but case 57 depends on the draws of the 57
        // cases before it, so replay the loop from the start rather than that index alone.
        var random = new Random(20240611);
        var good = Sample();
        var accepted = 0;
        for (var i = 0; i < Iterations; i++)
        {
            var bytes = Mutate(good, random);
            if (TryRead(bytes, $"case {i}"))
                accepted++;
        }
        // Mutations that keep an archive valid are rare (e.g. a flip re-sealed into a same-length
        // name character); most must be caught.
        Assert.True(accepted < Iterations / 4, $"{accepted} of {Iterations} damaged archives were accepted");
    }

    [Fact]
    public void RandomBytesBehindAValidHeaderNeverEscapeAsAnotherException()
    {
        var random = new Random(7);
        for (var i = 0; i < Iterations; i++)
        {
            var bytes = new byte[random.Next(0, 400)];
            random.NextBytes(bytes);
            // Short arrays keep their random bytes and exercise the length check. The rest get a
            // header about half the time, because pure noise would almost surely stop at the
            // magic.
            if (bytes.Length >= ArchiveFormat.HeaderLength && random.Next(2) == 0)
            {
                ArchiveFormat.Magic.CopyTo(bytes);
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), ArchiveFormat.Version);
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6), 0);
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(8), (uint)random.Next(0, 5));
                // The table length stays between zero and the bytes left after the header, so the
                // claim fits and the reader goes on to parse random records. An array of exactly
                // HeaderLength bytes gets 0.
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), (uint)random.Next(0, bytes.Length - ArchiveFormat.HeaderLength + 1));
                Seal(bytes);
            }
            // The result is ignored because either outcome is fine; the assertions inside TryRead
            // are the test.
            TryRead(bytes, $"random {i}");
        }
    }

    [Fact]
    public void DamagedManifestPayloadsAreFormatErrorsOrValidManifests()
    {
        var random = new Random(11);
        var good = new ArchiveManifest(new Dictionary<string, IReadOnlyList<string>>
        {
            ["a"] = ["b", "c"],
            ["b"] = ["c"],
            ["c"] = [],
        }).ToBytes();
        for (var i = 0; i < Iterations; i++)
        {
            var bytes = (byte[])good.Clone();
            if (random.Next(3) == 0)
                bytes = new byte[random.Next(0, 64)];
            // Half the cases become pure noise and the others get one flipped bit. The length
            // guard is needed because the array may be empty, which has no byte to flip; the empty
            // payload still goes to the parser.
            if (random.Next(2) == 0)
                random.NextBytes(bytes);
            else if (bytes.Length > 0)
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            try
            {
                // An accepted payload must still keep the manifest's rules. A failed assertion is
                // not a FormatException, so the catch below does not hide it.
                var manifest = ArchiveManifest.FromBytes(bytes);
                foreach (var name in manifest.GetAllArchives())
                {
                    Assert.True(ArchiveNames.IsValid(name));
                    Assert.DoesNotContain(name, manifest.GetAllDependencies(name));
                }
            }
            catch (FormatException)
            {
            }
        }
    }

    /// <summary>
    /// Returns true when the archive is accepted and false on a format error. Any other exception
    /// passes through and fails the test.
    /// </summary>
    private static bool TryRead(byte[] bytes, string source)
    {
        // This counter is the total allocated by the thread, not what is still live, so a large
        // buffer is noticed even if it was collected at once.
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            var reader = ArchiveReader.FromBytes(bytes, source);
            foreach (var entry in reader.Entries)
            {
                Assert.True(ArchiveNames.IsValid(entry.Name));
                Assert.Equal(entry.Length, reader.GetPayload(entry).Length);
            }
            return true;
        }
        catch (ArchiveFormatException error)
        {
            Assert.StartsWith(source + ": ", error.Message);
            return false;
        }
        finally
        {
            // Runs for accepted and refused input alike. For 400 bytes the limit is 65,536 + 6,400
            // = 71,936 bytes, so a buffer sized from a false count or length in the file would
            // exceed it.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 64 * 1024 + 16L * bytes.Length, $"{source}: reading {bytes.Length} bytes allocated {allocated}");
        }
    }

    /// <summary>
    /// Covers an ordinary entry, one with an empty payload and one with a multi-byte name. Mutate
    /// relies on the first name being 11 bytes long.
    /// </summary>
    private static byte[] Sample()
    {
        var writer = new ArchiveWriter();
        writer.Add("card-strike", "record", "Torvane.CardConfig", Bytes("strike strike strike"));
        writer.Add("x", "note", NoteType, ReadOnlySpan<byte>.Empty);
        writer.Add("scène", "scene", SceneType, Bytes(new string('s', 300)));
        return writer.ToArray();
    }

    private static byte[] Mutate(byte[] good, Random random)
    {
        var bytes = (byte[])good.Clone();
        var tableEnd = ArchiveFormat.HeaderLength + (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
        // Drawn before the damage is chosen, so each kind of damage occurs both with and without a
        // fresh checksum.
        var reseal = random.Next(2) == 0;
        switch (random.Next(6))
        {
            case 0:
                // The upper bound is exclusive, so at least one byte is lost, and the result may
                // be empty. Seal can be called on it, so it must cope with any length.
                bytes = bytes[..random.Next(0, bytes.Length)];
                break;
            case 1:
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                break;
            case 2:
                // A bit flip inside the table, where the field checks live.
                bytes[random.Next(ArchiveFormat.HeaderLength, tableEnd)] ^= (byte)(1 << random.Next(8));
                break;
            case 3:
            {
                // A huge or hostile number over any aligned field of the header or table.
                var at = random.Next(4, tableEnd - 8);
                // The start can be any byte offset from 4 up, aligned or not, and the eight bytes
                // end inside the table. One write can cover two fields: uint.MaxValue at offset 8
                // sets the entry count to its maximum and the table length to 0.
                ulong[] values = [ulong.MaxValue, uint.MaxValue, int.MaxValue, (ulong)bytes.Length, 0, 0xFFFF];
                BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(at), values[random.Next(values.Length)]);
                break;
            }
            case 4:
            {
                // A hostile character over a byte of the first name.
                byte[] hostile = [(byte)'/', (byte)'\\', (byte)':', 0, (byte)'.', 0xC0, 0xFF, (byte)'\n'];
                // The 2 skips the name's length prefix and 11 is the byte length of "card-strike",
                // so the write stays inside that name.
                bytes[ArchiveFormat.HeaderLength + 2 + random.Next(11)] = hostile[random.Next(hostile.Length)];
                break;
            }
            default:
                Array.Resize(ref bytes, bytes.Length + random.Next(1, 64));
                break;
        }
        if (reseal)
            Seal(bytes);
        return bytes;
    }
}
