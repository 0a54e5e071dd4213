using System.Buffers.Binary;
using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A replay as a short text a player can paste: <see cref="Prefix"/> and then base64url (A–Z,
/// a–z, 0–9, '-', '_'; no padding) of these bytes:
/// <list type="number">
/// <item>the format, 1;</item>
/// <item>the mode (0 normal, 1 daily, 2 seeded), plus 4 when a difficulty other than "normal" follows at the end;</item>
/// <item>the seed, the day (days since 2000-01-01), the 0-based level and the turns, each as a
/// variable-length number (7 bits a byte, low bits first, the top bit set on all but the last);</item>
/// <item>the run's hash at its end, 8 bytes;</item>
/// <item>the number of inputs (variable length) and the inputs, two to a byte, the first in the
/// low half: 0–3 the moves up, left, down, right, 4–6 the picks of cards 1–3, 7 a skip, 8 a retry;</item>
/// <item>with the difficulty flag: its name's length (variable length) and its UTF-8 bytes;</item>
/// <item>CRC-32 of all the bytes before, 4 bytes little-endian, so a mistyped code is refused.</item>
/// </list>
/// The replay's checks are not in it. Spaces and line breaks in a pasted code are ignored.
/// </summary>
public static class ShareCode
{
    public const string Prefix = "TVR";

    private const byte Format = 1;
    private static readonly DateOnly Epoch = new(2000, 1, 1);
    private const string Inputs = "ULDR123ST";

    public static string Encode(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var bytes = new List<byte>(32 + replay.Inputs.Length / 2) { Format };
        var start = replay.Start;
        var difficulty = start.Difficulty == RunStart.NormalDifficulty ? null : Encoding.UTF8.GetBytes(start.Difficulty);
        bytes.Add((byte)((int)start.Mode | (difficulty is null ? 0 : 4)));
        Number(bytes, start.Seed.Value);
        Number(bytes, start.Date.DayNumber - Epoch.DayNumber);
        Number(bytes, replay.Level);
        Number(bytes, replay.Turns);
        bytes.AddRange(Convert.FromHexString(replay.Hash));
        Number(bytes, replay.Inputs.Length);
        for (var i = 0; i < replay.Inputs.Length; i += 2)
        {
            var low = Code(replay.Inputs[i]);
            var high = i + 1 < replay.Inputs.Length ? Code(replay.Inputs[i + 1]) : 0;
            bytes.Add((byte)(low | high << 4));
        }
        if (difficulty is not null)
        {
            Number(bytes, difficulty.Length);
            bytes.AddRange(difficulty);
        }
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.Compute(bytes.ToArray()));
        bytes.AddRange(crc);
        return Prefix + Convert.ToBase64String(bytes.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>True when <paramref name="text"/> starts as a share code does.</summary>
    public static bool LooksLikeCode(string text) => text.TrimStart().StartsWith(Prefix, StringComparison.Ordinal);

    /// <exception cref="FormatException">Not a share code, or a damaged one.</exception>
    public static Replay Decode(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var compact = new StringBuilder(code.Length);
        foreach (var c in code)
        {
            if (!char.IsWhiteSpace(c))
                compact.Append(c);
        }
        var text = compact.ToString();
        if (!text.StartsWith(Prefix, StringComparison.Ordinal))
            throw new FormatException($"a share code starts with {Prefix}");
        var body = text[Prefix.Length..].Replace('-', '+').Replace('_', '/');
        if (body.Length % 4 == 1)
            throw new FormatException("the share code is cut short or has a character too many");
        body = body.PadRight(body.Length + (4 - body.Length % 4) % 4, '=');
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(body);
        }
        catch (FormatException)
        {
            throw new FormatException("the share code holds characters no share code has");
        }
        if (bytes.Length < 5 || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)) != Crc32.Compute(bytes.AsSpan(0, bytes.Length - 4)))
            throw new FormatException("the share code is damaged (a character is wrong or missing)");
        var reader = new Reader(bytes, bytes.Length - 4);
        if (reader.Byte() != Format)
            throw new FormatException("the share code is of a version this game does not know");
        var flags = reader.Byte();
        var mode = (flags & 3) switch
        {
            0 => RunMode.Normal,
            1 => RunMode.Daily,
            2 => RunMode.Seeded,
            _ => throw new FormatException("the share code's mode is unknown"),
        };
        if ((flags & ~7) != 0)
            throw new FormatException("the share code asks for something this game does not know");
        var seed = reader.Number();
        if (seed >= RunSeed.Count)
            throw new FormatException("the share code's seed is out of range");
        var days = reader.Number();
        if (days > DateOnly.MaxValue.DayNumber - Epoch.DayNumber)
            throw new FormatException("the share code's day is out of range");
        var level = reader.Number();
        var turns = reader.Number();
        var hash = Convert.ToHexStringLower(reader.Bytes(8));
        var count = reader.Number();
        var inputs = new StringBuilder(count);
        for (var i = 0; i < count; i += 2)
        {
            var b = reader.Byte();
            inputs.Append(Input(b & 15));
            if (i + 1 < count)
                inputs.Append(Input(b >> 4));
        }
        var difficulty = RunStart.NormalDifficulty;
        if ((flags & 4) != 0)
        {
            try
            {
                difficulty = new UTF8Encoding(false, true).GetString(reader.Bytes(reader.Number()));
            }
            catch (DecoderFallbackException)
            {
                throw new FormatException("the share code's difficulty is damaged");
            }
        }
        if (!reader.AtEnd)
            throw new FormatException("the share code has more in it than a replay");
        if (DifficultyRules.Parse(difficulty) is null)
            throw new FormatException($"the share code's difficulty '{difficulty}' is not one this game has");
        var start = new RunStart(mode, new RunSeed(seed), DateOnly.FromDayNumber(Epoch.DayNumber + days), difficulty);
        return new Replay(start, inputs.ToString(), [], level, turns, hash);
    }

    private static int Code(char input)
    {
        var code = Inputs.IndexOf(input);
        return code >= 0 ? code : throw new ArgumentException($"'{input}' is not an input of a run.", nameof(input));
    }

    private static char Input(int code) =>
        code < Inputs.Length ? Inputs[code] : throw new FormatException("the share code holds an input this game does not know");

    private static void Number(List<byte> bytes, int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        var v = (uint)value;
        while (v >= 0x80)
        {
            bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }
        bytes.Add((byte)v);
    }

    private sealed class Reader(byte[] bytes, int end)
    {
        private int at;

        public bool AtEnd => at == end;

        public byte Byte() => at < end ? bytes[at++] : throw new FormatException("the share code is cut short");

        public ReadOnlySpan<byte> Bytes(int count)
        {
            if (count < 0 || count > end - at)
                throw new FormatException("the share code is cut short");
            var span = bytes.AsSpan(at, count);
            at += count;
            return span;
        }

        public int Number()
        {
            var value = 0L;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                value |= (long)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                    return value <= int.MaxValue ? (int)value : throw new FormatException("the share code holds a number out of range");
            }
            throw new FormatException("the share code holds a number out of range");
        }
    }
}
