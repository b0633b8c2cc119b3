using SkinBrowser.Platform;
using SkinBrowser.Skin;
using SkinBrowser.Tests.App;
using static SkinBrowser.Tests.App.GridTestApp;

namespace SkinBrowser.Tests.Skin;

/// <summary>The grid's figures stand at ease, each breathing at its own point and pace, never in step.</summary>
[Collection("Scene")]
public sealed class IdlePoseTests(GridServer server) : IClassFixture<GridServer>
{
    private static float ArmOut(Character figure) =>
        figure.ShownModel!.GetChild((int)SkinPart.LeftArm)!.Transform.LocalEulerAngles.Z;

    [Fact]
    public void The_grid_figures_sway_their_arms_a_little_each_out_of_step_with_the_others()
    {
        using var app = Open(server);
        var figures = app.Controller.Grid.Figures.Where(f => f.ShownModel is not null).ToArray();
        Assert.True(figures.Length >= 3);
        var sway = figures[0].Owner.GetComponent<IdlePose>()!.ArmSway;

        var before = figures.Select(ArmOut).ToArray();
        app.Host.Seconds(0.7f);
        var after = figures.Select(ArmOut).ToArray();

        Assert.All(before.Concat(after), a => Assert.InRange(a, -0.01f, sway + 0.01f));
        Assert.True(before.Zip(after).All(p => MathF.Abs(p.First - p.Second) > 0.05f), "a figure stood still");
        // Not in lockstep: neither the poses nor how far they moved are the same on every figure.
        Assert.True(before.Distinct().Count() > figures.Length / 2, string.Join(", ", before));
        Assert.True(before.Zip(after, (b, a) => MathF.Round(a - b, 2)).Distinct().Count() > 1);
    }
}
