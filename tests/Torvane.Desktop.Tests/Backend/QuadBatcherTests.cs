using Torvane.Backend.Raylib;

namespace Torvane.Desktop.Tests;

public sealed class QuadBatcherTests
{
    private readonly record struct Box(int Texture, float X, float Y, float W, float H, bool Alone = false)
    {
        public bool Overlaps(Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
    }

    private struct Recorder : IBatchVisitor
    {
        public List<(int Texture, int Unit)> Drawn;

        public void Visit(int texture, int payload, bool alone) => Drawn.Add((texture, payload));
    }

    private static List<(int Texture, int Unit)> Batch(IReadOnlyList<Box> boxes, ISet<int>? barriersBefore = null)
    {
        var batcher = new QuadBatcher();
        for (var i = 0; i < boxes.Count; i++)
        {
            if (barriersBefore?.Contains(i) == true)
                batcher.Barrier();
            var b = boxes[i];
            batcher.Add(b.Texture, i, b.X, b.Y, b.X + b.W, b.Y + b.H, b.Alone);
        }
        var recorder = new Recorder { Drawn = new() };
        batcher.Emit(ref recorder);
        return recorder.Drawn;
    }

    private static int Changes(List<(int Texture, int Unit)> drawn) =>
        drawn.Select(d => d.Texture).Where((t, i) => i == 0 || t != drawn[i - 1].Texture).Count();

    [Fact]
    public void Apart_units_of_two_textures_are_drawn_in_two_batches_each_in_given_order()
    {
        // A row of cards: frame, picture, frame, picture… none touching another card.
        var boxes = Enumerable.Range(0, 6).SelectMany(i => new[]
        {
            new Box(1, i * 100, 0, 80, 100),
            new Box(2, i * 100 + 10, 10, 60, 40),
        }).ToList();

        var drawn = Batch(boxes);

        Assert.Equal(2, Changes(drawn));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i * 2), drawn.Where(d => d.Texture == 1).Select(d => d.Unit));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i * 2 + 1), drawn.Where(d => d.Texture == 2).Select(d => d.Unit));
    }

    [Theory]
    // A picture on a frame, then a second frame over the picture: it may not jump under it.
    [InlineData(new[] { 0, 1, 2 }, false, 3)]
    // The same with the second frame apart from the picture: it joins the first frame.
    [InlineData(new[] { 0, 1, 3 }, false, 2)]
    // Apart, but behind a barrier: it stays where it is.
    [InlineData(new[] { 0, 1, 3 }, true, 3)]
    public void A_unit_moves_back_only_past_units_it_does_not_touch(int[] pick, bool barrier, int batches)
    {
        Box[] pool =
        [
            new(1, 0, 0, 100, 100),
            new(2, 20, 20, 30, 30),
            new(1, 40, 40, 100, 100),
            new(1, 300, 0, 100, 100),
        ];
        var drawn = Batch(pick.Select(i => pool[i]).ToList(), barrier ? new HashSet<int> { 2 } : null);

        Assert.Equal(batches, Changes(drawn));
    }

    [Fact]
    public void A_shaded_unit_is_never_joined_but_others_may_pass_it_where_apart()
    {
        var drawn = Batch(
        [
            new Box(1, 0, 0, 10, 10),
            new Box(1, 50, 0, 10, 10, Alone: true),
            new Box(1, 100, 0, 10, 10),
            new Box(1, 50, 5, 10, 10),
        ]);

        // Unit 2 joins unit 0 past the apart shaded unit; unit 3 overlaps it and stays after it.
        Assert.Equal([0, 2, 1, 3], drawn.Select(d => d.Unit));
    }

    [Fact]
    public void Units_that_touch_keep_their_order_whatever_the_frame()
    {
        // Random frames of a few textures: every pair of units whose pixels meet must be drawn
        // in the order given, and batching must pay off on frames this busy.
        var random = new Random(1234);
        var saved = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            var boxes = new List<Box>();
            var count = random.Next(1, 120);
            for (var i = 0; i < count; i++)
                boxes.Add(new Box(random.Next(4), random.Next(0, 540), random.Next(0, 960), random.Next(1, 80), random.Next(1, 80),
                    Alone: random.Next(40) == 0));
            var barriers = new HashSet<int>(Enumerable.Range(0, count).Where(_ => random.Next(60) == 0));

            var drawn = Batch(boxes, barriers);

            Assert.Equal(Enumerable.Range(0, count), drawn.Select(d => d.Unit).Order());
            var position = new int[count];
            for (var i = 0; i < drawn.Count; i++)
                position[drawn[i].Unit] = i;
            for (var i = 0; i < count; i++)
            {
                for (var j = i + 1; j < count; j++)
                {
                    var across = barriers.Any(b => b > i && b <= j);
                    if ((across || boxes[i].Overlaps(boxes[j])) && position[i] > position[j])
                        Assert.Fail($"frame {frame}: unit {j} was drawn before unit {i}, which it {(across ? "follows across a barrier" : "overlaps")}");
                }
            }
            saved += count - Changes(drawn);
        }
        Assert.True(saved > 300 * 20, $"only {saved} texture changes saved");
    }
}
