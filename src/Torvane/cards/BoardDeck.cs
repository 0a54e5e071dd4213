using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The deck as the rules model sees it: the face-up cards in play order, the draw queue, and the
/// run deck, with the deck controller's rules for playing the front card, drawing, and dealing
/// the run deck again when the queue runs dry. Copying (<see cref="CopyFrom"/>) allocates
/// nothing once the arrays have grown to the deck's size.
/// <para>A new deal needs the random source the deck controller will use. Without one the cards
/// of the new queue are known but not their order: each card drawn from it is
/// <see cref="Unknown"/>, and a turn that plays one says so.</para>
/// </summary>
public sealed class BoardDeck
{
    /// <summary>Stands for a card drawn from a queue whose order cannot be known yet.</summary>
    public static readonly CardConfig Unknown = new() { Name = "unknown", Title = "?" };

    private CardConfig[] visible = new CardConfig[4];
    private CardConfig[] queue = new CardConfig[16];
    private CardConfig[] run = new CardConfig[16];
    private int visibleCount;
    private int queueCount;
    private int runCount;

    /// <summary>The face-up cards in play order; the first is the next to be played.</summary>
    public ReadOnlySpan<CardConfig> Visible => visible.AsSpan(0, visibleCount);

    /// <summary>The draw queue, front first (all <see cref="Unknown"/> after a deal without a source).</summary>
    public ReadOnlySpan<CardConfig> Queue => queue.AsSpan(0, queueCount);

    /// <summary>Every card the deck holds in this run, face-up ones included.</summary>
    public ReadOnlySpan<CardConfig> RunDeck => run.AsSpan(0, runCount);

    /// <summary>False once the queue was dealt again without a random source.</summary>
    public bool QueueKnown { get; private set; } = true;

    /// <summary>The next card a move would play, or null with none face up.</summary>
    public CardConfig? Front => visibleCount > 0 ? visible[0] : null;

    /// <summary>Sets the three piles (face up, queue, run deck) in their play orders. The deck
    /// controller's own queues and lists are read without allocating.</summary>
    public void Set(IEnumerable<CardConfig> faceUp, IEnumerable<CardConfig> drawQueue, IEnumerable<CardConfig> runDeck)
    {
        visibleCount = queueCount = runCount = 0;
        AppendAll(ref visible, ref visibleCount, faceUp);
        AppendAll(ref queue, ref queueCount, drawQueue);
        AppendAll(ref run, ref runCount, runDeck);
        QueueKnown = true;
    }

    /// <summary>Empties the three piles.</summary>
    public void Clear()
    {
        Array.Clear(visible, 0, visibleCount);
        Array.Clear(queue, 0, queueCount);
        Array.Clear(run, 0, runCount);
        visibleCount = queueCount = runCount = 0;
        QueueKnown = true;
    }

    public void CopyFrom(BoardDeck other)
    {
        Copy(other.visible, other.visibleCount, ref visible, ref visibleCount);
        Copy(other.queue, other.queueCount, ref queue, ref queueCount);
        Copy(other.run, other.runCount, ref run, ref runCount);
        QueueKnown = other.QueueKnown;
    }

    /// <summary>Takes the front face-up card (null with none); a single-use card also loses its
    /// first entry in the run deck.</summary>
    public CardConfig? TakeFront()
    {
        if (visibleCount == 0)
            return null;
        var card = visible[0];
        Array.Copy(visible, 1, visible, 0, visibleCount - 1);
        visible[--visibleCount] = null!;
        if (card.Exhaust)
        {
            var index = Array.IndexOf(run, card, 0, runCount);
            if (index >= 0)
                RemoveAt(run, ref runCount, index);
        }
        return card;
    }

    /// <summary>
    /// Draws the front of the queue onto the face-up row. An empty queue is first dealt again
    /// from the whole run deck with <paramref name="shuffle"/> (or in an unknown order without
    /// one), and then the single-use cards leave the run deck; an empty run deck draws nothing.
    /// </summary>
    public void Draw(GameRandom? shuffle)
    {
        if (queueCount == 0)
        {
            if (runCount == 0)
                return;
            Copy(run, runCount, ref queue, ref queueCount);
            if (shuffle is not null)
                DeckRules.Shuffle(queue.AsSpan(0, queueCount), shuffle);
            else
            {
                queue.AsSpan(0, queueCount).Fill(Unknown);
                QueueKnown = false;
            }
            // The queue is copied first, so the single-use cards leaving now are still drawn once.
            var kept = 0;
            for (var i = 0; i < runCount; i++)
            {
                if (!run[i].Exhaust)
                    run[kept++] = run[i];
            }
            Array.Clear(run, kept, runCount - kept);
            runCount = kept;
        }
        var card = queue[0];
        RemoveAt(queue, ref queueCount, 0);
        Append(ref visible, ref visibleCount, card);
    }

    /// <summary>Same piles in the same orders.</summary>
    public bool ContentEquals(BoardDeck other) =>
        QueueKnown == other.QueueKnown && Visible.SequenceEqual(other.Visible) && Queue.SequenceEqual(other.Queue) &&
        RunDeck.SequenceEqual(other.RunDeck);

    public override string ToString() =>
        $"face up [{Names(Visible)}] queue [{Names(Queue)}] run [{Names(RunDeck)}]";

    private static string Names(ReadOnlySpan<CardConfig> cards)
    {
        var names = new string[cards.Length];
        for (var i = 0; i < cards.Length; i++)
            names[i] = cards[i].Name;
        return string.Join(" ", names);
    }

    private static void AppendAll(ref CardConfig[] cards, ref int count, IEnumerable<CardConfig> from)
    {
        Array.Clear(cards, 0, cards.Length);
        switch (from)
        {
            case Queue<CardConfig> queue:
                foreach (var card in queue)
                    Append(ref cards, ref count, card);
                break;
            case List<CardConfig> list:
                foreach (var card in list)
                    Append(ref cards, ref count, card);
                break;
            default:
                foreach (var card in from)
                    Append(ref cards, ref count, card);
                break;
        }
    }

    private static void Append(ref CardConfig[] cards, ref int count, CardConfig card)
    {
        if (count == cards.Length)
            Array.Resize(ref cards, cards.Length * 2);
        cards[count++] = card;
    }

    private static void RemoveAt(CardConfig[] cards, ref int count, int index)
    {
        Array.Copy(cards, index + 1, cards, index, count - index - 1);
        cards[--count] = null!;
    }

    private static void Copy(CardConfig[] from, int count, ref CardConfig[] to, ref int toCount)
    {
        if (to.Length < count)
            to = new CardConfig[Math.Max(count, to.Length * 2)];
        Array.Copy(from, to, count);
        if (toCount > count)
            Array.Clear(to, count, toCount - count);
        toCount = count;
    }
}
