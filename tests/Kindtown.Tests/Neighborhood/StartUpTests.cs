using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Neighborhood;

public class StartUpTests
{
    [Fact]
    public void A_new_store_starts_at_the_square_with_the_welcome_open_and_no_errors()
    {
        using var w = new GameWorld(firstScene: "neighborhood");
        w.Step(3);
        Assert.Empty(w.Engine.Log.Lines.Where(l => l.StartsWith("error")));
        var gc = gameController.sharedController!;
        Assert.Equal(Vector3.Zero, gc.avatar!.position);
        Assert.Equal(1, w.Engine.Store.GetInt("gameSaved", 0));
        Assert.True(gc.generalDialog!.activeSelf);
        Assert.Same(gc.welcomeQuest, gc.generalDialog.GetComponent<generalDialog>()!.associatedQuest);
    }
}
