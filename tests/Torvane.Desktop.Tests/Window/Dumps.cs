using System.Text.Json;

namespace Torvane.Desktop.Tests;

/// <summary>Reads the values tests look at in a state dump.</summary>
internal static class Dumps
{
    public static string[] Strings(JsonElement dump, string name) =>
        dump.GetProperty(name).EnumerateArray().Select(e => e.GetString() ?? "").ToArray();

    public static (int, int) Tile(JsonElement tile) => (tile[0].GetInt32(), tile[1].GetInt32());

    public static (int, int) HeroTile(JsonElement dump) => Tile(dump.GetProperty("heroTile"));
}
