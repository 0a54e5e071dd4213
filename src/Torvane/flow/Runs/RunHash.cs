using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The run's hash: one fingerprint of everything a saved run holds of the run's state, the same
/// for the same seed and inputs on every machine and at every game speed. It is the first 8
/// bytes, as 16 lowercase hex digits, of SHA-256 over the UTF-8 bytes of the state's canonical
/// text (<see cref="RunSaveFormat.StateText"/>: the state lines of the saved run's file, each
/// ended by a line feed; whole numbers in invariant decimal, names as the file writes them, no
/// floating point). It leaves out what differs between two plays of the same inputs: the time
/// played, the facing of the characters' pictures, and the journal (inputs, blows, cards taken).
/// <para>A check (<see cref="Check"/>) is the hash's first 8 digits, which a replay keeps after
/// each input to find the first place where a replay no longer fits the game.</para>
/// </summary>
public static class RunHash
{
    public const int Length = 16;

    public const int CheckLength = 8;

    public static string Of(RunSnapshot snapshot) => OfStateText(RunSaveFormat.StateText(snapshot));

    public static string OfStateText(string stateText)
    {
        ArgumentNullException.ThrowIfNull(stateText);
        Span<byte> digest = stackalloc byte[32];
        Sha256.HashData(Encoding.UTF8.GetBytes(stateText), digest);
        return Convert.ToHexStringLower(digest[..(Length / 2)]);
    }

    /// <summary>The short check of <paramref name="hash"/>.</summary>
    public static string Check(string hash)
    {
        ArgumentNullException.ThrowIfNull(hash);
        return hash[..CheckLength];
    }

    public static bool IsHash(string? text) => text is { Length: Length } && IsHex(text);

    public static bool IsCheck(string? text) => text is { Length: CheckLength } && IsHex(text);

    private static bool IsHex(string text)
    {
        foreach (var c in text)
        {
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f'))
                return false;
        }
        return true;
    }
}
