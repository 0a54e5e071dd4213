/*
 * Tests of the manifest that records which archives depend on which, and optionally a fingerprint
 * for each. Make builds one from name and dependency pairs; the tests then query it directly, or
 * turn it into bytes and read it back, once through a whole archive loaded from memory. Bad input
 * is refused in two ways: the constructor throws ArgumentException for bad names or inconsistent
 * data, and FromBytes throws FormatException for damaged bytes.
 */
using Torvane.Authoring;
using static Torvane.Engine.Tests.Content.Archives.ArchiveFixtures;

namespace Torvane.Engine.Tests.Content.Archives;

public sealed class ArchiveManifestTests
{
    private static ArchiveManifest Make(params (string Name, string[] Direct)[] archives) =>
        new(archives.Select(a => new KeyValuePair<string, IReadOnlyList<string>>(a.Name, a.Direct)));

    /// <summary>
    /// Rows are the archives, the name asked for and the expected order, which is depth first. In
    /// the fourth row a lists b and c, and b lists d, so the walk gives b, d, c, where breadth
    /// first would give b, c, d. The later rows cover a cycle, a self reference with a duplicate,
    /// and an unknown name, which gives an empty list rather than an error.
    /// </summary>
    public static TheoryData<(string, string[])[], string, string[]> Closures => new()
    {
        { [("a", ["b", "c"]), ("b", ["c"]), ("c", [])], "a", ["b", "c"] },
        { [("a", ["b", "c"]), ("b", ["c"]), ("c", [])], "b", ["c"] },
        { [("a", ["b"]), ("b", ["d"]), ("c", []), ("d", ["c"])], "a", ["b", "d", "c"] },
        { [("a", ["b", "c"]), ("b", ["d"]), ("c", ["d"]), ("d", [])], "a", ["b", "d", "c"] },
        { [("a", ["b"]), ("b", ["a"])], "a", ["b"] },
        { [("a", ["a", "b", "b"]), ("b", [])], "a", ["b"] },
        { [("a", [])], "unknown", [] },
    };

    [Theory]
    [MemberData(nameof(Closures))]
    public void AllDependenciesAreEveryArchiveReachedEachOnceAndNeverItself((string, string[])[] archives, string name, string[] expected)
    {
        var manifest = Make(archives);
        // Sequences are compared in order, so a change of traversal fails here even if the same
        // names are found.
        Assert.Equal(expected, manifest.GetAllDependencies(name));
        Assert.Equal(archives.Select(a => a.Item1), manifest.GetAllArchives());
    }

    [Fact]
    public void ManifestRoundTripsThroughItsArchive()
    {
        var manifest = Make(("basiccards", ["shared"]), ("shared", []), ("tutorial-scenes", ["basiccards"]));
        var writer = new ArchiveWriter();
        manifest.AddTo(writer);
        // The archive comes from the bytes in memory, so the folder need not exist. The test adds
        // no decoder to the registry, so loading a manifest must not depend on the caller adding
        // one.
        var archive = ContentArchive.LoadFromMemory(writer.ToArray(), "Bundles", new ContentPlatform("/nowhere", decoders: new AssetDecoderRegistry()));

        var read = archive.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName)!;

        Assert.Equal(manifest.GetAllArchives(), read.GetAllArchives());
        // Tutorial-scenes names just basiccards; shared is found through it, which shows that the
        // links survived and not merely the names.
        Assert.Equal(["basiccards", "shared"], read.GetAllDependencies("tutorial-scenes"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void HostileArchiveNamesAreRefused(string name)
    {
        // The same name is tried as an archive and then as a dependency, since either could later
        // be used to build a path.
        Assert.Throws<ArgumentException>(() => Make((name, [])));
        Assert.Throws<ArgumentException>(() => Make(("a", [name])));
    }

    [Fact]
    public void DependencyOnAnUnlistedArchiveIsRefused()
    {
        var error = Assert.Throws<ArgumentException>(() => Make(("a", ["ghost"])));
        Assert.Contains("ghost", error.Message);
    }

    [Fact]
    public void DamagedManifestPayloadsAreFormatErrors()
    {
        var good = Make(("a", ["b"]), ("b", [])).ToBytes();
        // Each shorter prefix, from no bytes to one byte missing, must fail, so a cut payload
        // can't pass for a smaller manifest.
        for (var cut = 0; cut < good.Length; cut++)
            Assert.Throws<FormatException>(() => ArchiveManifest.FromBytes(good.AsSpan(0, cut)));
        // Read as little-endian this is 2,147,483,647 with nothing behind it. It must be refused
        // as a format error, not end in a failed allocation or an overflow.
        byte[] hugeCount = [0xFF, 0xFF, 0xFF, 0x7F];
        Assert.Throws<FormatException>(() => ArchiveManifest.FromBytes(hugeCount));
        // A single byte after the end is refused too, so the payload must be consumed exactly.
        Assert.Throws<FormatException>(() => ArchiveManifest.FromBytes([.. good, 0]));
    }

    [Fact]
    public void IdentitiesRoundTripAndAPayloadWithPartOfThemIsAFormatError()
    {
        var fingerprints = new Dictionary<string, uint> { ["a"] = 0xDEADBEEF, ["b"] = 7 };
        var manifest = new ArchiveManifest([new("a", ["b"]), new("b", [])], fingerprints);
        var bytes = manifest.ToBytes();

        var read = ArchiveManifest.FromBytes(bytes);

        Assert.True(read.HasFingerprints);
        Assert.Equal(0xDEADBEEFu, read.GetFingerprint("a"));
        Assert.Equal("b", read.FindByFingerprint(7));
        Assert.Null(read.GetFingerprint("ghost"));
        Assert.False(Make(("a", [])).HasFingerprints);
        // Four bytes is the size of one fingerprint, so the dependency data is intact and the
        // identities are incomplete. That must be an error, not a manifest without fingerprints.
        Assert.Throws<FormatException>(() => ArchiveManifest.FromBytes(bytes.AsSpan(0, bytes.Length - 4)));
        // Fingerprints must match the listed archives: here b has one but is not listed, and a is
        // listed but has none.
        Assert.Throws<ArgumentException>(() => new ArchiveManifest([new("a", [])], new Dictionary<string, uint> { ["b"] = 1 }));
    }
}
