using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Torvane;

/// <summary>How a run ended.</summary>
public enum RunEnd
{
    /// <summary>The hero fell and the player went back to the menu.</summary>
    Defeat,

    /// <summary>ABANDON RUN on the pause overlay.</summary>
    Abandon,

    /// <summary>The game was left with the run saved, and a new run was begun instead of continuing it.</summary>
    Quit,
}

/// <summary>
/// One ended run of the history: when it ended, what it was (<see cref="Start"/>), how it ended,
/// how far it went (the 0-based level index; players read <see cref="Stage"/>), its retries,
/// turns and play time, the cards taken and the deck at its end (asset names), what defeated the
/// hero, the run's hash at its end, and its replay as a share code.
/// <para>The history file holds one JSON object a line: <c>{"v":1,"ended":"2026-12-24T11:30:00Z",
/// "mode":"daily","seed":"K7QD2M","date":"2026-12-24","difficulty":"normal","end":"defeat",
/// "level":4,"retries":1,"turns":120,"seconds":612.5,"taken":["Cleave"],"deck":["Strike",…],
/// "defeatedBy":{"enemy":"Slime","blow":"SlimeBite","damage":6,"absorbed":2,"lost":4}|null,
/// "hash":"…","replay":"TVRAQ…"}</c> (the replay as its share code). Unknown fields are ignored, so later versions may add some.</para>
/// </summary>
public sealed record RunRecord(
    DateTime Ended,
    RunStart Start,
    RunEnd End,
    int Level,
    int Retries,
    int Turns,
    double Seconds,
    IReadOnlyList<string> Taken,
    IReadOnlyList<string> Deck,
    HeroBlow? DefeatedBy,
    string Hash,
    string? Replay)
{
    public const int FormatVersion = 1;

    /// <summary>The stage reached as players count it (from 1).</summary>
    public int Stage => StageNumber.ForPlayer(Level);

    public static string EndName(RunEnd end) => end switch
    {
        RunEnd.Abandon => "abandon",
        RunEnd.Quit => "quit",
        _ => "defeat",
    };

    public static RunEnd? ParseEnd(string? name) => name switch
    {
        "defeat" => RunEnd.Defeat,
        "abandon" => RunEnd.Abandon,
        "quit" => RunEnd.Quit,
        _ => null,
    };

    /// <summary>The record as one line of the history file, without the line feed.</summary>
    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("v", FormatVersion);
            json.WriteString("ended", Ended.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            json.WriteString("mode", RunStart.ModeName(Start.Mode));
            json.WriteString("seed", Start.Seed.Text);
            json.WriteString("date", Start.DateText);
            json.WriteString("difficulty", Start.Difficulty);
            json.WriteString("end", EndName(End));
            json.WriteNumber("level", Level);
            json.WriteNumber("retries", Retries);
            json.WriteNumber("turns", Turns);
            json.WriteNumber("seconds", Math.Round(Seconds, 1));
            Strings(json, "taken", Taken);
            Strings(json, "deck", Deck);
            if (DefeatedBy is { } blow)
            {
                json.WriteStartObject("defeatedBy");
                json.WriteString("enemy", blow.Who);
                if (blow.Blow is { } name)
                    json.WriteString("blow", name);
                json.WriteNumber("damage", blow.Damage);
                json.WriteNumber("absorbed", blow.Absorbed);
                json.WriteNumber("lost", blow.Lost);
                json.WriteEndObject();
            }
            else
                json.WriteNull("defeatedBy");
            json.WriteString("hash", Hash);
            if (Replay is null)
                json.WriteNull("replay");
            else
                json.WriteString("replay", Replay);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a line written by <see cref="ToJsonLine"/>, as UTF-8 bytes; null when it is not one.</summary>
    public static RunRecord? FromJsonLine(ReadOnlyMemory<byte> line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("v", out var v) || v.GetInt32() < 1)
                return null;
            if (!DateTime.TryParseExact(root.GetProperty("ended").GetString(), "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var ended))
                return null;
            if (RunStart.ParseMode(root.GetProperty("mode").GetString()) is not { } mode ||
                !RunSeed.TryParse(root.GetProperty("seed").GetString(), out var seed, out _) ||
                !RunStart.TryParseDate(root.GetProperty("date").GetString(), out var date) ||
                ParseEnd(root.GetProperty("end").GetString()) is not { } end)
                return null;
            var difficulty = root.TryGetProperty("difficulty", out var d) && d.GetString() is { Length: > 0 } name ? name : RunStart.NormalDifficulty;
            HeroBlow? defeatedBy = null;
            if (root.TryGetProperty("defeatedBy", out var by) && by.ValueKind == JsonValueKind.Object)
            {
                defeatedBy = new HeroBlow(0, by.GetProperty("enemy").GetString() ?? "",
                    by.TryGetProperty("blow", out var blow) ? blow.GetString() : null,
                    by.GetProperty("damage").GetInt32(), by.GetProperty("absorbed").GetInt32(), by.GetProperty("lost").GetInt32());
            }
            var level = root.GetProperty("level").GetInt32();
            var hash = root.GetProperty("hash").GetString() ?? "";
            if (level < 0 || !RunHash.IsHash(hash))
                return null;
            return new RunRecord(ended, new RunStart(mode, seed, date, difficulty), end, level,
                root.GetProperty("retries").GetInt32(), root.GetProperty("turns").GetInt32(), root.GetProperty("seconds").GetDouble(),
                ReadStrings(root, "taken"), ReadStrings(root, "deck"), defeatedBy, hash,
                root.TryGetProperty("replay", out var replay) && replay.ValueKind == JsonValueKind.String ? replay.GetString() : null);
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }

    private static void Strings(Utf8JsonWriter json, string name, IReadOnlyList<string> values)
    {
        json.WriteStartArray(name);
        foreach (var value in values)
            json.WriteStringValue(value);
        json.WriteEndArray();
    }

    private static string[] ReadStrings(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array)
            return [];
        var values = new List<string>(array.GetArrayLength());
        foreach (var item in array.EnumerateArray())
            values.Add(item.GetString() ?? throw new FormatException($"'{name}' holds something that is not a name."));
        return [.. values];
    }
}
