using System.Globalization;
using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A run's inputs, enough to play it again: what the run was (<see cref="Start"/>, which seeds
/// it), every input in order (<see cref="RunInput"/>), the state's check after the inputs where
/// the game came to rest, and where the run ended: its 0-based level, its turns and its hash
/// there. Played from its seed with the same inputs, the game reaches the same hash, at any speed.
/// <para>Two written forms: a text file (<see cref="ToText"/>, one record a line, checks
/// included) and a share code (<see cref="ShareCode"/>, short enough to paste, without checks).
/// <see cref="Parse"/> reads either.</para>
/// </summary>
public sealed record Replay(RunStart Start, string Inputs, IReadOnlyList<ReplayCheck> Checks, int Level, int Turns, string Hash)
{
    public const string Magic = "torvane-replay";
    public const int Version = 1;

    /// <summary>The stage the run ended on, as players count.</summary>
    public int Stage => StageNumber.ForPlayer(Level);

    /// <summary>The text form:
    /// <code>
    /// torvane-replay 1
    /// mode daily
    /// seed K7QD2M
    /// date 2026-12-24
    /// difficulty normal
    /// level 4
    /// turns 120
    /// hash 0123456789abcdef
    /// inputs UULR2DRT…|-
    /// checks 1:89ab01cd 2:…
    /// end CRC
    /// </code>
    /// where CRC is the CRC-32 of the bytes before the last line, in 8 hex digits.</summary>
    public string ToText()
    {
        var w = new SaveTextWriter();
        w.Line(Magic, SaveTextWriter.Number(Version));
        RunStartLines.Write(w, Start);
        w.Line("level", SaveTextWriter.Number(Level));
        w.Line("turns", SaveTextWriter.Number(Turns));
        w.Line("hash", Hash);
        InputLines.Write(w, Inputs, Checks);
        var body = w.ToString();
        return body + "end " + Crc32.Compute(Encoding.UTF8.GetBytes(body)).ToString("x8", CultureInfo.InvariantCulture) + "\n";
    }

    /// <summary>The share code of this replay (<see cref="Torvane.ShareCode"/>).</summary>
    public string ShareCode => Torvane.ShareCode.Encode(this);

    /// <summary>Reads a replay file's text, or a share code.</summary>
    /// <exception cref="FormatException">It is neither, or damaged; the message says how.</exception>
    public static Replay Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var trimmed = text.Trim();
        if (!trimmed.StartsWith(Magic, StringComparison.Ordinal))
            return Torvane.ShareCode.Decode(trimmed);
        var normalized = text.Replace("\r\n", "\n", StringComparison.Ordinal);
        if (!normalized.EndsWith('\n'))
            normalized += "\n";
        var endAt = normalized.LastIndexOf("\nend ", StringComparison.Ordinal);
        if (endAt < 0)
            throw new FormatException("the replay is cut short (it has no end line)");
        var body = normalized[..(endAt + 1)];
        var crcText = normalized[(endAt + 5)..].TrimEnd('\n');
        if (!uint.TryParse(crcText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var crc) ||
            Crc32.Compute(Encoding.UTF8.GetBytes(body)) != crc)
            throw new FormatException("the replay is damaged (its checksum does not match)");
        var r = new SaveTextReader(body);
        var header = r.Expect(Magic, 1);
        if (header[0] != SaveTextWriter.Number(Version))
            throw new FormatException($"the replay is in a format this game does not know (version {header[0]})");
        var start = RunStartLines.Read(r);
        if (DifficultyRules.Parse(start.Difficulty) is null)
            throw r.Fault($"the difficulty '{start.Difficulty}' is not one this game has");
        var level = r.Number(r.Single("level"), 0);
        var turns = r.Number(r.Single("turns"), 0);
        var hash = r.Single("hash");
        if (!RunHash.IsHash(hash))
            throw r.Fault("the hash is not 16 hex digits");
        var (inputs, checks) = InputLines.Read(r);
        if (!r.AtEnd)
            throw r.Fault("something follows the replay");
        return new Replay(start, inputs, checks, level, turns, hash);
    }

    /// <summary>
    /// Reads what <c>--replay</c> and <c>--verify-replay</c> are given: the path of a file that
    /// holds a replay (either form), or else a share code itself.
    /// </summary>
    /// <exception cref="FormatException">Neither a readable replay file nor a share code.</exception>
    public static Replay Load(string pathOrCode)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathOrCode);
        var kind = FileProbe.KindOf(pathOrCode);
        if (kind == FileKind.Regular)
        {
            string text;
            try
            {
                var info = new FileInfo(pathOrCode);
                if (info.Length > 16 * 1024 * 1024)
                    throw new FormatException($"'{pathOrCode}' is too large to be a replay");
                text = File.ReadAllText(pathOrCode, Encoding.UTF8);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                throw new FormatException($"'{pathOrCode}' cannot be read: {exception.Message}");
            }
            try
            {
                return Parse(text);
            }
            catch (FormatException exception)
            {
                throw new FormatException($"'{pathOrCode}': {exception.Message}");
            }
        }
        if (kind != FileKind.Missing)
            throw new FormatException($"'{pathOrCode}' is {FileProbe.Describe(kind)}, not a replay");
        if (Torvane.ShareCode.LooksLikeCode(pathOrCode))
            return Torvane.ShareCode.Decode(pathOrCode);
        throw new FormatException($"'{pathOrCode}' is neither a replay file nor a share code");
    }
}
