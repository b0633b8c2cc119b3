using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

public sealed class UploadBudgetTests
{
    private const long Skin = 64 * 64 * 4;
    private const long Big = 1024 * 1024;

    /// <summary>
    /// Draws frames in which every image not yet sent asks in the given order, as a backend drawing them would,
    /// and returns the frame (from 0) in which each one went up.
    /// </summary>
    private static int[] FramesTaken(UploadBudget budget, long[] sizes, Action<UploadBudget>? before = null)
    {
        var taken = Enumerable.Repeat(-1, sizes.Length).ToArray();
        for (var frame = 0; taken.Contains(-1); frame++)
        {
            Assert.True(frame < 100, "an image never went up");
            before?.Invoke(budget);
            for (var id = 0; id < sizes.Length; id++)
            {
                if (taken[id] < 0 && budget.TryTake(id, sizes[id]))
                {
                    taken[id] = frame;
                }
            }
            budget.EndFrame();
        }
        return taken;
    }

    [Fact]
    public void A_page_of_skins_goes_up_in_the_frame_that_first_draws_it()
    {
        Assert.Equal(new int[9], FramesTaken(new UploadBudget(), Enumerable.Repeat(Skin, 9).ToArray()));
    }

    [Fact]
    public void Pictures_over_the_budget_go_one_a_frame_in_the_order_they_first_waited()
    {
        var budget = new UploadBudget(Big);
        Assert.Equal([0, 1, 2, 3, 4], FramesTaken(budget, Enumerable.Repeat(Big, 5).ToArray()));
        Assert.Empty(budget.Waiting);

        // Two that fit together go together; the third waits for the next frame.
        Assert.Equal([0, 0, 1], FramesTaken(new UploadBudget(Big), [Big / 2, Big / 2, Big / 2]));
    }

    [Fact]
    public void A_waiting_picture_goes_even_when_a_small_update_takes_part_of_every_frame_first()
    {
        // Id 100 stands for a small video frame refreshed before everything else each frame.
        var taken = FramesTaken(new UploadBudget(Big), [Big, Big], budget => Assert.True(budget.TryTake(100, Skin)));
        Assert.Equal([1, 2], taken);
    }

    [Fact]
    public void An_upload_larger_than_any_frame_goes_alone_and_a_picture_no_longer_drawn_stops_waiting()
    {
        var budget = new UploadBudget(Big);
        Assert.True(budget.TryTake(1, 4 * Big));
        Assert.False(budget.TryTake(2, Big));
        Assert.False(budget.TryTake(3, Big));
        Assert.Equal([2, 3], budget.Waiting);
        budget.EndFrame();

        // Image 2 is gone from the screen: it is not asked for, so image 3 is first in line.
        Assert.True(budget.TryTake(3, Big));
        budget.EndFrame();
        Assert.Empty(budget.Waiting);
        Assert.True(budget.TryTake(2, Big));
    }
}
