namespace Torvane.Engine;

/// <summary>
/// The one seedable source of uniform random integers of a world, with a state that can be
/// taken and put back (<see cref="CaptureState"/>, <see cref="RestoreState"/>) so a saved run
/// goes on with the very numbers it would have drawn.
/// <para>The numbers are those of the runtime's seeded <see cref="System.Random"/> (Knuth's
/// subtractive generator as the runtime has always seeded it): a seed gives the same sequence on
/// every machine and runtime version, and seeds chosen before this type kept its own state
/// still deal the same runs. The state is <see cref="StateLength"/> integers: the two
/// cursors, then the 56-entry table.</para>
/// </summary>
public sealed class GameRandom
{
    /// <summary>How many integers <see cref="CaptureState"/> gives.</summary>
    public const int StateLength = 2 + TableLength;

    private const int TableLength = 56;
    private const int MSeed = 161803398;

    private readonly int[] table = new int[TableLength];
    private int next;
    private int nextP;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>A source seeded from the runtime's own randomness; <see cref="Seed"/> tells
    /// which seed was drawn.</summary>
    public GameRandom()
        : this(System.Random.Shared.Next())
    {
    }

    /// <summary>The seed the sequence last started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        Array.Clear(table);
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = unchecked(MSeed - subtraction);
        table[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55)
                ii -= 55;
            table[ii] = mk;
            mk = unchecked(mj - mk);
            if (mk < 0)
                mk += int.MaxValue;
            mj = table[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < TableLength; i++)
            {
                var n = i + 30;
                if (n >= 55)
                    n -= 55;
                table[i] = unchecked(table[i] - table[1 + n]);
                if (table[i] < 0)
                    table[i] += int.MaxValue;
            }
        }
        next = 0;
        nextP = 21;
    }

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).
    /// An empty range returns <paramref name="minInclusive"/> and draws nothing.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var range = (long)maxExclusive - minInclusive;
        if (range <= int.MaxValue)
            return (int)(Sample() * range) + minInclusive;
        return (int)((long)(LargeRangeSample() * range) + minInclusive);
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (float)Sample();

    /// <summary>The state as <see cref="StateLength"/> integers: the two cursors, then the table.</summary>
    public int[] CaptureState()
    {
        var state = new int[StateLength];
        state[0] = next;
        state[1] = nextP;
        table.CopyTo(state, 2);
        return state;
    }

    /// <summary>Puts back a state taken with <see cref="CaptureState"/>; the source then draws
    /// what it would have drawn from that moment. <see cref="Seed"/> is left as it is.</summary>
    /// <exception cref="ArgumentException">The state has the wrong length, a cursor out of range
    /// or a table entry that seeding and drawing never leave (outside 0 to 2³¹ − 2; entry 0 is
    /// never read).</exception>
    public void RestoreState(ReadOnlySpan<int> state)
    {
        if (state.Length != StateLength)
            throw new ArgumentException($"A random state holds {StateLength} numbers, not {state.Length}.", nameof(state));
        if ((uint)state[0] >= TableLength || (uint)state[1] >= TableLength)
            throw new ArgumentException($"The random state's cursors ({state[0]}, {state[1]}) must lie in 0 to {TableLength - 1}.", nameof(state));
        for (var i = 1; i < TableLength; i++)
        {
            // NOTE: a value outside this range would make draws fall outside their ranges.
            if (state[2 + i] is < 0 or int.MaxValue)
                throw new ArgumentException($"The random state's entry {i} ({state[2 + i]}) is not one a draw leaves.", nameof(state));
        }
        next = state[0];
        nextP = state[1];
        state[2..].CopyTo(table);
    }

    /// <summary>A new source in the same state: it draws what this one would, without moving
    /// this one (for forecasts that must not use up the game's numbers).</summary>
    public GameRandom Clone()
    {
        var copy = new GameRandom(Seed);
        copy.RestoreState(CaptureState());
        return copy;
    }

    private double Sample() => InternalSample() * (1.0 / int.MaxValue);

    private int InternalSample()
    {
        var i = next;
        if (++i >= TableLength)
            i = 1;
        var j = nextP;
        if (++j >= TableLength)
            j = 1;
        var value = unchecked(table[i] - table[j]);
        if (value == int.MaxValue)
            value--;
        if (value < 0)
            value += int.MaxValue;
        table[i] = value;
        next = i;
        nextP = j;
        return value;
    }

    private double LargeRangeSample()
    {
        var result = InternalSample();
        if (InternalSample() % 2 == 0)
            result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }
}
