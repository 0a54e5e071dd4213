using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The seed of a run: a number from 0 to 2³⁰ − 1, written as six characters a player can read
/// out and type, "K7QD2M". The characters are the 32 digits and capitals that cannot be taken for
/// one another (no I, L, O or U); reading forgives case, spaces and dashes, and takes I and L for
/// 1 and O for 0. The same seed deals the same run: it seeds the run's random source.
/// </summary>
public readonly record struct RunSeed
{
    /// <summary>Characters of a seed's text.</summary>
    public const int Length = 6;

    /// <summary>The digits of a seed's text, value 0 first.</summary>
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>One more than the largest seed.</summary>
    public const int Count = 1 << (5 * Length);

    public RunSeed(int value)
    {
        if ((uint)value >= Count)
            throw new ArgumentOutOfRangeException(nameof(value), value, $"A run seed lies in 0 to {Count - 1}.");
        Value = value;
    }

    public int Value { get; }

    /// <summary>The six characters players read and type.</summary>
    public string Text
    {
        get
        {
            Span<char> text = stackalloc char[Length];
            var value = Value;
            for (var i = Length - 1; i >= 0; i--)
            {
                text[i] = Alphabet[value & 31];
                value >>= 5;
            }
            return new string(text);
        }
    }

    public override string ToString() => Text;

    /// <summary>A new seed drawn from <paramref name="random"/>.</summary>
    public static RunSeed Draw(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return new RunSeed(random.Range(0, Count));
    }

    /// <summary>The seed of the daily run of <paramref name="utcDate"/>: the same for everyone
    /// on that day, the first 30 bits of SHA-256 of "torvane-daily-YYYY-MM-DD".</summary>
    public static RunSeed Daily(DateOnly utcDate)
    {
        var text = "torvane-daily-" + utcDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Span<byte> hash = stackalloc byte[32];
        Sha256.HashData(Encoding.ASCII.GetBytes(text), hash);
        return new RunSeed((int)(BinaryPrimitives.ReadUInt32BigEndian(hash) >> 2));
    }

    /// <summary>Reads a seed as a player may type it: one to six characters of
    /// <see cref="Alphabet"/> (shorter ones count from the right, as "7" is "000007"), in any
    /// case, with spaces and dashes ignored and I, L and O read as 1, 1 and 0.</summary>
    public static bool TryParse(string? text, out RunSeed seed, out string? problem)
    {
        seed = default;
        var value = 0;
        var digits = 0;
        foreach (var raw in text ?? "")
        {
            if (raw is ' ' or '-')
                continue;
            var digit = DigitOf(raw);
            if (digit < 0)
            {
                problem = $"'{raw}' is not a seed character (seeds use 0-9 and A-Z without I, L, O and U)";
                return false;
            }
            if (++digits > Length)
            {
                problem = $"a seed has at most {Length} characters";
                return false;
            }
            value = value << 5 | digit;
        }
        if (digits == 0)
        {
            problem = "the seed is empty";
            return false;
        }
        seed = new RunSeed(value);
        problem = null;
        return true;
    }

    /// <summary>The value of one typed character, or −1 when it is none.</summary>
    public static int DigitOf(char c)
    {
        c = char.ToUpperInvariant(c);
        if (c is 'I' or 'L')
            return 1;
        if (c == 'O')
            return 0;
        return Alphabet.IndexOf(c);
    }
}
