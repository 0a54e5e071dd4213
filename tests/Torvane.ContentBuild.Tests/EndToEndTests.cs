/*
 * Builds whole content trees and loads the result back through the engine's own archive code.
 * TinyTree supplies a small tree whose files refer to each other across folders, and the first
 * tests build it, rebuild it and try to write it where a file is in the way. A damaged archive
 * entry is made by hand with ArchiveWriter. The shipped content is then built with the game's
 * assemblies into a temporary folder and run in a HeadlessHost as far as the Initialization scene.
 */
using Torvane.Authoring;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild.Tests;

public class EndToEndTests
{
    /// <summary>
    /// Each top folder becomes an archive and its subfolders belong to it, so the sprites under
    /// cards/art are in "cards". The references run levels to decks to cards, and from levels and
    /// cards into builtin. Strike names Hit3 twice and Starter names Strike twice, so that sharing
    /// can be told from copying.
    /// </summary>
    private static TempContent TinyTree() => new(
        ("cards/Strike.record", "type: FixtureCard\nRarity: BASIC\nTitle: \"Strike\"\nSprite: @StrikeArt\nActions: [@Hit3, @Hit3]"),
        ("cards/Guard.record", "type: FixtureCard\nRarity: COMMON\nActions: [@Hit3]"),
        ("cards/actions.records", "Hit3:\n  type: FixtureAction\n  Magnitude: 3"),
        ("cards/art/StrikeArt.sprite", "pixelsPerUnit: 8\npivot: 0.5, 0\npalette: |\n  . transparent\n  r #ff0000\npixels: |\n  r..\n  .r."),
        ("cards/art/GuardArt.sprite", "palette: |\n  g #00ff00\npixels: |\n  gg"),
        ("decks/Starter.record", "type: FixtureDeck\nCards: [@Strike, @Strike, @cards:Guard]"),
        ("levels/Level.scene", """
            roots:
              - name: Table
                components:
                  - FixtureDeckHolder:
                      Deck: @Starter
                      LabelTemplate: @Label
            """),
        ("builtin/Label.template", """
            components:
              - FixtureLabel:
                  Text: &Label/Text
                  Self: &Label
                  Sound: @Blip
            children:
              - name: Text
            """),
        ("builtin/Blip.sound", "sampleRate: 8000\nvoices:\n  - wave: sine\n    tempo: 60\n    release: 0.5\n    notes: A4"),
        ("builtin/Start.scene", "roots:\n  - name: App"),
        ("builtin/Basic.record", "type: FixtureCard\nRarity: BASIC\nActions: [@Jab]"),
        ("builtin/Jab.record", "type: FixtureAction\nMagnitude: 1"),
        ("cards/Basic.alias", "of: @builtin:Basic"));

    [Fact]
    public void A_tiny_tree_builds_into_archives_that_load_back_with_shared_records_and_their_dependencies()
    {
        using var content = TinyTree();
        var report = content.Build();
        Assert.Empty(report.Errors);

        var bundles = Path.Combine(content.Output, "Bundles");
        // The file "Bundles" holds the manifest. There is none for builtin, whose assets are
        // reached through BuiltInContent. Ordinal order puts the capital letter first.
        Assert.Equal(["Bundles", "cards", "decks", "levels"], Directory.GetFiles(bundles).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var manifest = ContentArchive.LoadFromFile(Path.Combine(bundles, "Bundles"), new ContentPlatform(content.Output))
            .LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName)!;
        Assert.Equal(["cards", "decks", "levels"], manifest.GetAllArchives());
        Assert.Equal(["decks", "cards"], manifest.GetAllDependencies("levels"));
        Assert.Equal(["cards"], manifest.GetAllDependencies("decks"));
        Assert.Empty(manifest.GetAllDependencies("cards"));

        var host = new HeadlessHost();
        var platform = new ContentPlatform(content.Output, host.World, RoomTests.Decoders());
        // The built-ins come first, then the archives in the order of their dependencies, so
        // whatever an archive refers to is already loaded.
        var builtIn = BuiltInContent.Load(host.World, platform);
        Assert.Equal("Start", builtIn.StartScene);
        var cards = platform.LoadArchive(Path.Combine(bundles, "cards"));
        var decks = platform.LoadArchive(Path.Combine(bundles, "decks"));
        platform.LoadArchive(Path.Combine(bundles, "levels"));

        // Basic is in the list because of cards/Basic.alias, which gives the built-in card a name
        // in this archive. The names come back sorted.
        var all = cards.LoadAllAssets<FixtureCard>();
        Assert.Equal(["Basic", "Guard", "Strike"], all.Select(c => c.Name));
        // An alias leads to the built-in object itself, so both ways of loading must give one
        // instance.
        Assert.Same(host.World.Resources.Load<FixtureCard>("Basic"), all[0]);
        var strike = cards.LoadAsset<FixtureCard>("Strike")!;
        Assert.Equal(("Strike", FixtureRarity.BASIC), (strike.Title, strike.Rarity));
        // Both entries of the list are one object, and it is also the one that loading by name
        // returns, so a change to it would show in both places.
        Assert.Same(strike.Actions[0], strike.Actions[1]);
        Assert.Same(cards.LoadAsset<FixtureAction>("Hit3"), strike.Actions[0]);
        var deck = decks.LoadAsset<FixtureDeck>("Starter")!;
        Assert.Equal([strike, strike, cards.LoadAsset<FixtureCard>("Guard")!], deck.Cards);

        var sprite = strike.Sprite!;
        Assert.Equal((3, 2, 8f), (sprite.Width, sprite.Height, sprite.PixelsPerUnit));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), sprite.Pivot);
        // Four bytes to a pixel, row by row from the top of the drawing: red and two clear pixels,
        // then clear, red, clear. A flipped picture would put the first red pixel in the second
        // half.
        Assert.Equal([255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 255, 0, 0, 255, 0, 0, 0, 0], sprite.CopyPixels());
        // The archive's sprites are cut from one atlas page.
        var guard = cards.LoadAsset<Sprite>("GuardArt")!;
        Assert.Same(sprite.Texture, guard.Texture);
        Assert.Equal([0, 255, 0, 255, 0, 255, 0, 255], guard.CopyPixels());
        // Single also proves that the two sprites needed no more than one page entry.
        Assert.Equal(AssetKinds.Page, cards.Entries.Single(e => e.Name.StartsWith('#')).Kind);

        // The built-in template is a resource; clones redirect its internal references.
        var label = host.World.Resources.Load<FixtureLabel>("Label")!;
        var clip = host.World.Resources.Load<AudioClip>("Blip")!;
        Assert.Same(clip, label.Sound);
        // At tempo 60 a beat lasts one second, so A4 gives 1 s and its release another 0.5 s.
        Assert.Equal((8000, 1.5f), (clip.SampleRate, clip.Length));
        var clone = host.World.Instantiate(label);
        // Text and Self point inside the template, so the clone must point to its own child and
        // itself. Sound points outside and is not part of that rule.
        Assert.Same(clone.Node.Children[0], clone.Text);
        Assert.Same(clone, clone.Self);
        Assert.NotSame(label.Text, clone.Text);

        // A scene from an archive loads by name and refers into other archives and the built-ins.
        var scene = host.LoadScene("Level");
        // The scene was never handed over by the test: loading the "levels" archive above is
        // enough for the host to find it by name.
        var holder = scene.Roots[0].GetComponent<FixtureDeckHolder>()!;
        Assert.Same(deck, holder.Deck);
        Assert.Same(label, holder.LabelTemplate);
    }

    [Fact]
    public void A_second_build_replaces_the_output_whole_and_drops_archives_that_are_gone()
    {
        using var content = TinyTree();
        Assert.Empty(content.Build().Errors);
        // The scene goes first because Directory.Delete without the recursive flag refuses a
        // folder that is not empty.
        File.Delete(content.PathOf("levels/Level.scene"));
        Directory.Delete(content.PathOf("levels"));
        Assert.Empty(content.Build().Errors);

        Assert.Equal(["Bundles", "cards", "decks"], Directory.GetFiles(Path.Combine(content.Output, "Bundles")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Files and folders are both listed here, so a working folder left behind by the build
        // would fail the test too.
        Assert.Equal(["Bundles", "Resources"], Directory.GetFileSystemEntries(content.Output).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_output_folder_that_cannot_be_written_is_a_build_error_naming_it()
    {
        using var content = TinyTree();
        Directory.CreateDirectory(content.Root);
        // A file at this path keeps the build from creating a folder there, whatever rights the
        // test runs with.
        File.WriteAllText(content.Output, "a file where the output folder should be");

        var report = content.Build();

        var error = Assert.Single(report.Errors);
        Assert.Equal(content.Output, error.File);
        Assert.Contains("could not be written", error.Message);
        // The failed build must leave what it found in place, not delete it to make room.
        Assert.Equal("a file where the output folder should be", File.ReadAllText(content.Output));
    }

    [Fact]
    public void Decoding_reports_a_damaged_document_payload_as_an_error_of_that_entry()
    {
        var writer = new ArchiveWriter();
        // The payload opens with the codec's current version, so the failure has to come from the
        // bytes after it and not from the version.
        writer.Add("Broken", AssetKinds.Record, typeof(FixtureCard).FullName!, [DocumentCodec.Version, 5, 0xFF]);
        var archive = ContentArchive.LoadFromMemory(writer.ToArray(), "/x/cards", new ContentPlatform("/x", decoders: RoomTests.Decoders()));
        // Only the load is inside the check: opening the archive must succeed, and the damage
        // shows when the entry is decoded.
        var error = Assert.Throws<AssetDecodeException>(() => archive.LoadAsset<FixtureCard>("Broken"));
        Assert.Contains("damaged document payload", error.Message);
        Assert.Equal("Broken", error.EntryName);
    }
}

/// <summary>
/// xUnit runs a collection marked this way apart from the parallel ones, so the full build and its
/// host do not share the process with other running tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShippedContentCollection
{
    /// <summary>
    /// Used by the definition and by the test class, since xUnit joins the two by this string.
    /// </summary>
    public const string Name = "ShippedContent";
}

/// <summary>The content in the repository, built with the game's own types.</summary>
[Collection(ShippedContentCollection.Name)]
public class ShippedContentTests
{
    private static string RepositoryContent()
    {
        // Climbs from the test binaries towards the drive's root until a folder holds the solution
        // file. Parent is null at the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Torvane.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository root was not found.");
    }

    [Fact]
    public void The_shipped_content_builds_and_its_start_scene_loads_the_menu()
    {
        var output = Path.Combine(Path.GetTempPath(), "torvane-shipped-" + Guid.NewGuid().ToString("N"));
        try
        {
            var report = new ContentBuilder(ContentBuilder.GameAssemblies()).Build(RepositoryContent(), output);
            Assert.Empty(report.Errors);

            var host = new HeadlessHost();
            var platform = new ContentPlatform(output, host.World, RoomTests.Decoders());
            var builtIn = BuiltInContent.Load(host.World, platform);
            Assert.Contains("DamageLabel", builtIn.Archive.Entries.Select(e => e.Name));
            Assert.True(host.World.Resources.Contains("DamageLabel"));
            // The scene name is passed as the message, so a failure says which of the two is
            // missing.
            foreach (var scene in new[] { "Initialization", "Dungeon" })
                Assert.True(host.World.Scenes.IsRegistered(scene), scene);

            // The archives the game asks for, as the archive package would load them.
            var bundles = Path.Combine(output, ArchiveManifest.ArchiveName);
            var manifest = platform.LoadArchive(Path.Combine(bundles, ArchiveManifest.ArchiveName)).LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName)!;
            Assert.Contains("basiccards", manifest.GetAllArchives());
            Assert.Contains("wallbasicmodules", manifest.GetAllArchives());
            var skin = platform.LoadArchive(Path.Combine(bundles, "wallbasicmodules")).LoadAsset<Torvane.FieldSkinConfig>("DefaultSkinConfig")!;
            Assert.NotEmpty(skin.WallModules);
            var cards = platform.LoadArchive(Path.Combine(bundles, "basiccards")).LoadAllAssets<Torvane.CardConfig>();
            // Each of these rarities needs at least one card in the archive. Other rarities are
            // not checked.
            foreach (var rarity in new[] { Torvane.CardRarity.BASIC, Torvane.CardRarity.COMMON, Torvane.CardRarity.RARE, Torvane.CardRarity.EPIC })
                Assert.Contains(cards, c => c.Rarity == rarity);
            var deck = host.World.Resources.Load<Torvane.Deck>("StarterDeck")!;
            // The deck comes from the built-in resources and the cards from an archive, so this
            // holds only if both lead to equal cards.
            Assert.Contains(deck.Cards[0], cards);
            var room = host.World.Resources.Load<Torvane.FieldConfig>("Room01")!;
            // The hero's start must not be a set tile of the room's matrix.
            Assert.False(room.GetMatrixValue(room.initialX, room.initialY));

            host.LoadScene(builtIn.StartScene!);
            // The start scene has to bring in Initialization by itself. The limit of ten frames
            // turns a scene that never does so into a failure instead of an endless loop.
            Assert.True(host.RunUntil(() => host.World.Scenes.GetLoaded("Initialization") is not null, maxFrames: 10));
        }
        finally
        {
            Directory.Delete(output, recursive: true);
        }
    }
}
