/*
 * Tests of the archive format from both sides: what ArchiveWriter writes must read back through
 * ArchiveReader, and what the writer refuses the reader must refuse as well. Since the writer
 * can't produce bad archives, they come from the Raw builder or from Damaged, which changes a good
 * archive at known offsets. Reads are tried from memory and from files, where payloads are fetched
 * from disk again and checked against what was seen on opening. Failures in the bytes are
 * ArchiveFormatException; a file that can't be found is a plain ArchiveException.
 */
using System.Buffers.Binary;
using System.Text;
using Torvane.Authoring;
using static Torvane.Engine.Tests.Content.Archives.ArchiveFixtures;

namespace Torvane.Engine.Tests.Content.Archives;

public sealed class ArchiveReaderTests
{
    [Fact]
    public void WrittenArchiveReadsBackEveryEntryInOrder()
    {
        var writer = new ArchiveWriter();
        writer.Add("first", "note", NoteType, Bytes("one"));
        // An empty payload must come back as an entry of length 0, not be dropped or mistaken for
        // a missing one.
        writer.Add("leer", "note", NoteType, ReadOnlySpan<byte>.Empty);
        // Non-ASCII text takes more bytes than characters, so a length prefix counted in
        // characters would break this entry.
        writer.Add("Schlüssel-ß", "record", "Some.Type+Nested", Bytes("ünïcode"));

        var reader = ArchiveReader.FromBytes(writer.ToArray(), "mem");

        Assert.Equal(["first", "leer", "Schlüssel-ß"], reader.Entries.Select(e => e.Name));
        Assert.Equal(["note", "note", "record"], reader.Entries.Select(e => e.Kind));
        Assert.Equal("Some.Type+Nested", reader.Entries[2].TypeName);
        Assert.Equal("one", Encoding.UTF8.GetString(reader.GetPayload(reader.Find("first")!).Span));
        Assert.Equal(0, reader.GetPayload(reader.Find("leer")!).Length);
        Assert.Equal("ünïcode", Encoding.UTF8.GetString(reader.GetPayload(reader.Entries[2]).Span));
        // Lookup is case-sensitive: "first" exists, "FIRST" does not.
        Assert.Null(reader.Find("FIRST"));
    }

    [Fact]
    public void WriteToPathReplacesTheFileWholeAndLeavesNoTemporaryBehind()
    {
        var folder = Directory.CreateTempSubdirectory("torvane-archive-").FullName;
        try
        {
            // The nested folder does not exist yet, so the first Write has to create it.
            var path = Path.Combine(folder, "nested", "cards");
            Notes(("a", "old")).Write(path);
            // The second archive has another entry count, so the count below shows that the old
            // file was replaced and not kept.
            Notes(("a", "new"), ("b", "more")).Write(path);

            var reader = ArchiveReader.Open(path);
            Assert.Equal(2, reader.Entries.Count);
            // Any other file left beside the archive, such as a temporary one, would show up in
            // this list.
            Assert.Equal(["cards"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Covers empty and relative names, separators of both styles, drive and stream colons, control
    /// characters, outer spaces and excess length. Both styles are refused on every platform, so an
    /// archive packed on one system can't misbehave on another.
    /// </summary>
    public static TheoryData<string> HostileNames => new()
    {
        "", ".", "..", "../up", "a/b", "/rooted", "a\\b", "\\\\server\\share", "C:", "C:evil", "stream:alt",
        "nul\0byte", "line\nbreak", "del\u007F", " leading", "trailing ", new string('x', 256),
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void WriterAndReaderBothRefuseNamesThatWouldLeaveTheirFolder(string name)
    {
        Assert.Throws<ArgumentException>(() => new ArchiveWriter().Add(name, "note", NoteType, Bytes("x")));

        var nameBytes = Encoding.UTF8.GetBytes(name);
        if (nameBytes.Length > ArchiveFormat.MaxNameBytes)
            return; // covered by the length table below; the raw builder would write a bad prefix
        // Raw writes the name without the writer's checks, so this shows that the reader refuses
        // it by itself, as it must for archives made by other tools.
        var raw = Raw(new RawEntry(nameBytes, "note", NoteType, Bytes("x")));
        var error = Assert.Throws<ArchiveFormatException>(() => ArchiveReader.FromBytes(raw, "hostile.arc"));
        Assert.StartsWith("hostile.arc: ", error.Message);
    }

    [Fact]
    public void DuplicateNamesAreRefusedByWriterAndReader()
    {
        var writer = Notes(("same", "1"));
        Assert.Throws<ArgumentException>(() => writer.Add("same", "note", NoteType, Bytes("2")));

        // Two records with one name would make Find ambiguous, so the reader must notice them even
        // though the writer can't create them.
        var raw = Raw(new RawEntry("same", Bytes("1")), new RawEntry("same", Bytes("2")));
        var error = Assert.Throws<ArchiveFormatException>(() => ArchiveReader.FromBytes(raw, "dup"));
        Assert.Contains("more than one entry", error.Message);
    }

    /// <summary>
    /// The kind "note" is accepted elsewhere in these tests, so it is the capital letter that makes
    /// "Note" fail. The embedded zero shows that the whole text is checked, not just its start.
    /// </summary>
    [Theory]
    [InlineData("", "the kind is empty")]
    [InlineData("Note", "may hold only")]
    [InlineData("no\0te", "may hold only")]
    public void BadKindsAreRefused(string kind, string expected)
    {
        Assert.Throws<ArgumentException>(() => new ArchiveWriter().Add("a", kind, NoteType, Bytes("x")));
        var raw = Raw(new RawEntry(Bytes("a"), kind, NoteType, Bytes("x")));
        Assert.Contains(expected, Assert.Throws<ArchiveFormatException>(() => ArchiveReader.FromBytes(raw, "k")).Message);
    }

    /// <summary>
    /// Each value is one way to spoil an archive. A new value needs an arm in Damaged, which
    /// otherwise throws, and an InlineData row with the expected reason.
    /// </summary>
    public enum Damage
    {
        Empty, TruncatedHeader, TruncatedTable, TruncatedPayload, BadMagic, FutureVersion, Reserved,
        HugeEntryCount, HugeTableLength, CountTooBigForTable, TableBitFlip, PayloadBitFlip,
        /// <summary>
        /// These mostly concern numbers that pass the checksum but can't be true. The overflow case
        /// matters most: with an offset of 100, a length of ulong.MaxValue - 3 adds up to 96 after
        /// wrapping, so a plain test of offset + length against the file size would accept it.
        /// </summary>
        OffsetPastEnd, OffsetIntoTable, HugeLength, LengthOverflowsOffset, TrailingTableBytes, InvalidUtf8Name, HugeNameLength,
    }

    [Theory]
    [InlineData(Damage.Empty, "too short")]
    [InlineData(Damage.TruncatedHeader, "too short")]
    [InlineData(Damage.TruncatedTable, "the table claims")]
    [InlineData(Damage.TruncatedPayload, "outside the payload area")]
    [InlineData(Damage.BadMagic, "bad magic")]
    [InlineData(Damage.FutureVersion, "version 2 is not supported")]
    [InlineData(Damage.Reserved, "reserved")]
    [InlineData(Damage.HugeEntryCount, "more than the limit")]
    [InlineData(Damage.HugeTableLength, "the table claims")]
    [InlineData(Damage.CountTooBigForTable, "cannot hold")]
    [InlineData(Damage.TableBitFlip, "entry table is damaged")]
    [InlineData(Damage.PayloadBitFlip, "'b' is damaged")]
    [InlineData(Damage.OffsetPastEnd, "outside the payload area")]
    [InlineData(Damage.OffsetIntoTable, "outside the payload area")]
    [InlineData(Damage.HugeLength, "outside the payload area")]
    [InlineData(Damage.LengthOverflowsOffset, "outside the payload area")]
    [InlineData(Damage.TrailingTableBytes, "after its last entry")]
    [InlineData(Damage.InvalidUtf8Name, "not valid UTF-8")]
    [InlineData(Damage.HugeNameLength, "more than the limit")]
    public void DamagedArchivesGiveAClearErrorNamingTheFile(Damage damage, string expected)
    {
        // Every case damages a single thing, so the expected text also fixes which check reports
        // it.
        var bytes = Damaged(damage);

        var error = Assert.Throws<ArchiveFormatException>(() => ArchiveReader.FromBytes(bytes, "Bundles/basiccards"));

        Assert.Equal("Bundles/basiccards", error.ArchivePath);
        Assert.StartsWith("Bundles/basiccards: ", error.Message);
        Assert.Contains(expected, error.Reason);
        // A file is checked as it is streamed, not read whole, and finds the same fault.
        using var file = new TempFile(bytes);
        // The file is opened under a temporary path, so Message would differ from the in-memory
        // one. Reason leaves the path out and can be compared.
        var fromFile = Assert.Throws<ArchiveFormatException>(() => ArchiveReader.Open(file.Path));
        Assert.Equal(error.Reason, fromFile.Reason);
    }

    [Fact]
    public void A_file_read_again_after_it_changed_or_went_is_an_error_not_other_content()
    {
        using var file = new TempFile(Notes(("a", "first"), ("b", "second")).ToArray());
        var reader = ArchiveReader.Open(file.Path);
        var b = reader.Find("b")!;
        Assert.Equal("sec", Encoding.UTF8.GetString(reader.GetPayloadStart(b, 3).Span));
        Assert.Equal("second", Encoding.UTF8.GetString(reader.GetPayload(b).Span));

        var changed = File.ReadAllBytes(file.Path);
        // Offset counts from the start of the file, so it indexes the bytes directly. Flipping
        // 0x20 turns "second" into "Second": the length stays the same and just the content check
        // can tell.
        changed[b.Offset] ^= 0x20;
        File.WriteAllBytes(file.Path, changed);
        Assert.Contains("'b' changed since the archive was opened", Assert.Throws<ArchiveFormatException>(() => reader.GetPayload(b)).Reason);
        // The other entry still loads, so the check is made per entry and one changed payload does
        // not spoil the open reader.
        Assert.Equal("first", Encoding.UTF8.GetString(reader.GetPayload(reader.Find("a")!).Span));

        File.Delete(file.Path);
        // The read fails once the file is gone, so the reader goes back to the path and does not
        // serve the payload it returned earlier. Assert.Throws wants the exact type, so a format
        // error would not pass.
        var gone = Assert.Throws<ArchiveException>(() => reader.GetPayload(b));
        Assert.Contains("does not exist", gone.Message);
    }

    /// <summary>
    /// Puts bytes in a real file for the length of a test. Path hides the class of the same name
    /// here, hence the full System.IO.Path.
    /// </summary>
    private sealed class TempFile : IDisposable
    {
        public TempFile(byte[] bytes)
        {
            Path = System.IO.Path.GetTempFileName();
            File.WriteAllBytes(Path, bytes);
        }

        public string Path { get; }

        /// <summary>
        /// File.Delete does nothing if the file is already gone, so a test may delete it first.
        /// </summary>
        public void Dispose() => File.Delete(Path);
    }

    [Fact]
    public void MissingFileIsAnArchiveErrorNamingThePath()
    {
        // The folder is absent too, which .NET reports with a different exception than an absent
        // file; both must end up as the same archive error.
        var path = Path.Combine(Path.GetTempPath(), "torvane-no-such-folder", "basiccards");
        var error = Assert.Throws<ArchiveException>(() => ArchiveReader.Open(path));
        Assert.IsNotType<ArchiveFormatException>(error);
        Assert.Equal(path, error.ArchivePath);
        Assert.Contains("does not exist", error.Message);
    }

    [Fact]
    public void StreamsLongerThanTheLimitAreRefusedBeforeReading()
    {
        var stream = new ClaimsToBeHuge();
        // The length must be checked before anything is read, since a buffer for such a stream
        // would be enormous.
        Assert.Throws<ArchiveFormatException>(() => ArchiveReader.Read(stream, "huge"));
        Assert.False(stream.WasRead);
    }

    /// <summary>
    /// Builds the bytes for one kind of damage from a good archive with entries a and b. The header
    /// offsets used are 0 for the magic, 4 the version, 6 the reserved field, 8 the entry count and
    /// 12 the table length. The offsets into the first record rely on its one-letter name and the
    /// kind "note".
    /// </summary>
    private static byte[] Damaged(Damage damage)
    {
        var good = Notes(("a", "alpha"), ("b", "beta")).ToArray();
        var tableLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(good.AsSpan(12));
        var dataStart = ArchiveFormat.HeaderLength + tableLength;
        // The first record: u16 name length, "a", u8 kind length, "note", u16 type length, type, then offset/length/crc.
        var firstNumbers = ArchiveFormat.HeaderLength + 2 + 1 + 1 + 4 + 2 + Encoding.UTF8.GetByteCount(NoteType);
        // Changes a copy and then recomputes the checksum. Without that step the damage would be
        // reported as a damaged table and the check meant to be tested would not be reached.
        byte[] Sealed(Action<byte[]> change)
        {
            var copy = (byte[])good.Clone();
            change(copy);
            Seal(copy);
            return copy;
        }
        // The two bit flips are left unsealed because the checksums are what they test.
        // TableBitFlip hits the kind length, turning 4 into 20, so the table must be verified
        // before that number is used. CountTooBigForTable claims 1000 records where two fit, while
        // TrailingTableBytes claims one and leaves the second unread. OffsetIntoTable writes 0,
        // which lies before the payload area.
        return damage switch
        {
            Damage.Empty => [],
            Damage.TruncatedHeader => good[..10],
            Damage.TruncatedTable => good[..(dataStart - 5)],
            Damage.TruncatedPayload => good[..^2],
            Damage.BadMagic => Sealed(b => b[0] = (byte)'X'),
            Damage.FutureVersion => Sealed(b => b[4] = 2),
            Damage.Reserved => Sealed(b => b[6] = 1),
            Damage.HugeEntryCount => Sealed(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), uint.MaxValue)),
            Damage.HugeTableLength => Sealed(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), int.MaxValue)),
            Damage.CountTooBigForTable => Sealed(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 1000)),
            Damage.TableBitFlip => Flip(good, ArchiveFormat.HeaderLength + 3),
            Damage.PayloadBitFlip => Flip(good, good.Length - 1),
            Damage.OffsetPastEnd => Sealed(b => BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(firstNumbers), (ulong)b.Length + 1)),
            Damage.OffsetIntoTable => Sealed(b => BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(firstNumbers), 0)),
            Damage.HugeLength => Sealed(b => BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(firstNumbers + 8), long.MaxValue)),
            Damage.LengthOverflowsOffset => Sealed(b => BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(firstNumbers + 8), ulong.MaxValue - 3)),
            Damage.TrailingTableBytes => Sealed(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 1)),
            Damage.InvalidUtf8Name => Sealed(b => b[ArchiveFormat.HeaderLength + 2] = 0xFF),
            Damage.HugeNameLength => Sealed(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(ArchiveFormat.HeaderLength), ushort.MaxValue)),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
    }

    /// <summary>
    /// Flips one bit in a copy, so the caller's array stays good.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x10;
        return copy;
    }

    /// <summary>
    /// A stream that claims one byte more than the limit without holding any data. It is seekable
    /// so that Length can be asked for, and it records whether Read was called.
    /// </summary>
    private sealed class ClaimsToBeHuge : Stream
    {
        public bool WasRead;
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => ArchiveFormat.MaxArchiveBytes + 1;
        public override long Position { get; set; }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) { WasRead = true; return 0; }
        public override long Seek(long offset, SeekOrigin origin) => 0;
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
