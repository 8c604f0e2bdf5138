/*
 * Checks that BatchPlanner reorders draw items to save texture changes without altering what
 * overlaps what. Each test gives it boxes and one texture key per box, and gets back an array of
 * item indices in drawing order. Three tests use small layouts worked out by hand, and a seeded
 * random one checks the ordering rule on crowded lists. The helpers at the end run the planner and
 * measure the order it returns.
 */
using Engine.MonoGame;

namespace Desktop.Tests;

public class BatchPlannerTests
{
    private const float Size = 1000f;

    /// <summary>
    /// Odd seeds crowd the boxes together and even ones spread them out, so both kinds are needed.
    /// </summary>
    public static TheoryData<int> Seeds => [1, 2, 3, 4, 5];

    [Fact]
    public void Interleaved_textures_that_do_not_touch_draw_as_one_batch_each()
    {
        // a row of boxes alternating between two textures, none touching
        var boxes = new Box[40];
        var keys = new int[40];
        for (int i = 0; i < boxes.Length; i++)
        {
            // Boxes are 10 wide and start 20 apart, so item 1 covers x from 20 to 30 and the last
            // ends at 790, within the area.
            boxes[i] = new Box(i * 20f, 10f, (i * 20f) + 10f, 20f);
            keys[i] = i % 2 == 0 ? 7 : 9;
        }

        int[] order = Plan(boxes, keys, out BatchPlanner planner);

        Assert.Equal(1, planner.Layers);
        // Drawn in list order, the alternating keys would take 40 batches.
        Assert.Equal(2, Batches(order, keys));
        AssertOwnTextureOrderKept(order, keys);
    }

    [Fact]
    public void Overlapping_items_of_different_textures_keep_their_order()
    {
        // A under B under A again, all on one spot, then a lone A elsewhere that may join the first
        Box spot = new(100f, 100f, 200f, 200f);
        Box[] boxes = [spot, spot, spot, new Box(500f, 500f, 510f, 510f)];
        int[] keys = [1, 2, 1, 1];

        int[] order = Plan(boxes, keys, out BatchPlanner planner);

        // Each of the three stacked items must wait for the one below it, so each needs a layer of
        // its own.
        Assert.Equal(3, planner.Layers);
        Assert.True(Position(order, 0) < Position(order, 1) && Position(order, 1) < Position(order, 2), string.Join(",", order));
        // Item 3 comes last in the list but touches nothing, so it may move ahead of item 1 and
        // join item 0's batch.
        Assert.True(Position(order, 3) < Position(order, 1), "the lone item should batch with the first of its texture");
    }

    [Fact]
    public void Each_layer_starts_with_the_texture_the_last_one_ended_with()
    {
        // a wall (key 1) under one sprite (key 2), another sprite elsewhere; the batch holds key 1 already
        Box[] boxes = [new Box(0f, 0f, 100f, 100f), new Box(500f, 500f, 520f, 520f), new Box(10f, 10f, 30f, 30f)];
        int[] keys = [1, 2, 2];
        var planner = new BatchPlanner();
        var order = new int[3];

        // Items 0 and 1 can share the first layer. Starting it with the leading key 1 ends it with
        // key 2, which item 2 in the next layer continues: keys 1, 2, 2 make two batches, while
        // the order 1, 0, 2 would make three.
        planner.Plan(boxes, keys, order, Size, Size, leadingKey: 1);

        Assert.Equal([0, 1, 2], order);
        Assert.Equal(2, Batches(order, keys));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Any_list_keeps_every_overlapping_pair_in_order(int seed)
    {
        var random = new Random(seed);

        // crowded enough that cells overflow into their summaries
        int count = 400;
        var boxes = new Box[count];
        var keys = new int[count];
        for (int i = 0; i < count; i++)
        {
            // Even seeds place corners across the whole area, so boxes may reach past its edge, by
            // up to 85; odd seeds keep the corners within 150.
            float x = (float)random.NextDouble() * (seed % 2 == 0 ? Size : 150f);
            float y = (float)random.NextDouble() * (seed % 2 == 0 ? Size : 150f);
            float w = 5f + ((float)random.NextDouble() * 80f);
            float h = 5f + ((float)random.NextDouble() * 80f);
            boxes[i] = new Box(x, y, x + w, y + h);
            keys[i] = random.Next(4);
        }

        int[] order = Plan(boxes, keys, out _);

        // The order must be a permutation: no item lost and none drawn twice.
        Assert.Equal(Enumerable.Range(0, count), order.Order());
        var position = new int[count];
        for (int p = 0; p < count; p++)
        {
            // Inverts the order, so that position[i] tells when item i is drawn and the pair loop
            // needs no search.
            position[order[p]] = p;
        }

        for (int i = 0; i < count; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                // Only overlapping pairs with different keys are compared; i comes before j in the
                // list, so it must be drawn first.
                if (boxes[i].Overlaps(boxes[j]) && keys[i] != keys[j])
                {
                    Assert.True(position[i] < position[j], $"items {i} and {j} overlap and swapped places");
                }
            }
        }
    }

    /// <summary>
    /// Plans without a leading key and hands the planner back, so that tests can read its layer
    /// count.
    /// </summary>
    private static int[] Plan(Box[] boxes, int[] keys, out BatchPlanner planner)
    {
        planner = new BatchPlanner();
        var order = new int[boxes.Length];
        planner.Plan(boxes, keys, order, Size, Size);
        return order;
    }

    private static int Position(int[] order, int item) => Array.IndexOf(order, item);

    /// <summary>
    /// Counts the runs of equal keys in drawing order: keys 7, 7, 9 make 2, and an empty order
    /// makes 0.
    /// </summary>
    private static int Batches(int[] order, int[] keys)
    {
        int batches = 0;
        for (int i = 0; i < order.Length; i++)
        {
            if (i == 0 || keys[order[i]] != keys[order[i - 1]])
            {
                batches++;
            }
        }

        return batches;
    }

    private static void AssertOwnTextureOrderKept(int[] order, int[] keys)
    {
        foreach (int key in keys.Distinct())
        {
            // Where keeps the drawing order, so the indices of one key must already be ascending.
            int[] mine = order.Where(i => keys[i] == key).ToArray();
            Assert.Equal(mine.Order(), mine);
        }
    }
}
