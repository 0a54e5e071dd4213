using Crateflow;
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Tests.Board;

/// <summary>
/// The model against the shipped game: every shipped room in the game's own "Dungeon" scene
/// (the shipped hero, enemies, starting deck, reward cards and game controller), played with
/// random moves, each turn also played by the model from a board captured before it.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class ShippedRoomsAgreeWithTheModelTests : IDisposable
{
    /// <summary>Turns played over the shipped rooms.</summary>
    public const int Turns = 4000;

    private readonly GameGlobals globals = new();

    public void Dispose() => globals.Dispose();

    [Fact]
    public void RandomTurnsInEveryShippedRoomEndTheSameBothWays()
    {
        var host = new HeadlessHost(new WorldSettings { Seed = 11, Log = new Log { Writer = null }, ScreenWidth = 540, ScreenHeight = 960 });
        var world = host.World;
        var content = BuiltInContent.Load(world, AppContext.BaseDirectory);
        GameServices.RegisterService<IEventManager>(new QelEventManager());
        GameServices.RegisterService<IGameAnalytics>(new GameAnalytics());
        var rooms = content.Archive.LoadAllAssets<FieldConfig>();
        var rewards = BundleResources.LoadAllAssets<CardConfig>("basiccards");
        Assert.True(rooms.Length >= 15, $"{rooms.Length} rooms");

        var random = new Random(7);
        var seen = new ModelCheck.Seen();
        for (var play = 0; seen.Turns < Turns; play++)
        {
            var room = rooms[play % rooms.Length];
            // Loading the dungeon again ends the last run: its run controller destroys what it kept.
            var run = new SceneNode("Run");
            run.AddComponent<GameProgression>().LevelProgression = [room];
            world.Place(run);
            world.Scenes.KeepAlive(run);
            host.LoadScene("Dungeon");
            host.Step();

            var scenes = world.Scenes;
            var field = scenes.FindFirstActive<FieldScript>()!;
            var deck = scenes.FindFirstActive<DeckController>()!;
            var turns = scenes.FindFirstActive<TurnController>()!;
            // Later rooms meet the deck with rewards in it; they come up after the first deal.
            for (var i = random.Next(0, 7); i > 0; i--)
                deck.AddCardToDeck(rewards[random.Next(rewards.Length)]);
            ModelCheck.PlayRoom(host, field, deck, turns, random, maxTurns: 40, seen);
        }
        seen.AssertShipped();
    }
}
