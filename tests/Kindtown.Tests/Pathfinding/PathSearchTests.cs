namespace Kindtown.Tests.MapNavigation;

public class PathSearchTests
{
    [Theory]
    // start, goal on an open 6 × 5 grid → the path, and the path compressed to the ends of its straight runs
    [InlineData(0, 0, 3, 1, "0,0 1,0/E 2,0/E 3,1/SE", "2,0/E 3,1/SE")]
    [InlineData(0, 3, 4, 0, "0,3 1,3/E 2,2/NE 3,1/NE 4,0/NE", "1,3/E 4,0/NE")]
    [InlineData(0, 0, 3, 0, "0,0 1,0/E 2,0/E 3,0/E", "3,0/E")]
    [InlineData(2, 2, 0, 0, "2,2 1,1/NW 0,0/NW", "0,0/NW")]
    [InlineData(1, 1, 2, 1, "1,1 2,1/E", "2,1/E")]
    [InlineData(3, 3, 2, 4, "3,3 2,4/SW", "2,4/SW")]
    public void On_an_open_grid_the_search_keeps_the_first_of_equally_cheap_ways(int sx, int sy, int gx, int gy, string path, string compressed)
    {
        using var scene = new GridScene(6, 5).Build();
        var found = scene.Search.FindPath(scene.Cell(sx, sy), scene.Cell(gx, gy));
        Assert.Equal(path, GridScene.Show(found));
        Assert.Equal(compressed, GridScene.Show(scene.Search.compressPath(found)));
    }

    [Fact]
    public void Around_a_wall_with_corner_blocking_the_way_goes_round_its_end_without_cutting_corners()
    {
        using var scene = new GridScene(5, 5).Build(GridScene.Positions("2,0 2,1 2,2 2,3"), blockCorners: true);
        var found = scene.Search.FindPath(scene.Cell(0, 0), scene.Cell(4, 0));
        Assert.Equal("0,0 1,1/SE 1,2/S 1,3/S 1,4/S 2,4/E 3,4/E 3,3/N 3,2/N 3,1/N 4,0/NE", GridScene.Show(found));
        Assert.Equal("1,1/SE 1,4/S 3,4/E 3,1/N 4,0/NE", GridScene.Show(scene.Search.compressPath(found)));
    }

    [Theory]
    // walls, start, goal, corner blocking → the path ("none" when there is none)
    [InlineData("1,1 2,1 3,1 1,2 3,2 1,3 2,3 3,3", 0, 0, 2, 2, false, "none")]          // goal walled in
    [InlineData("1,1 2,1 3,1 1,2 3,2 1,3 2,3 3,3", 2, 2, 0, 0, false, "none")]          // start walled in
    [InlineData("1,0 0,1", 0, 0, 4, 4, true, "none")]                                  // the only way out cuts a corner
    [InlineData("0,0", 0, 0, 4, 4, false, "none")]                                     // impassable start
    [InlineData("4,4", 0, 0, 4, 4, false, "none")]                                     // impassable goal
    [InlineData("0,0", 0, 0, 0, 0, false, "0,0")]                                      // impassable start that is the goal
    [InlineData("", 2, 2, 2, 2, false, "2,2")]                                         // start = goal
    [InlineData("1,0 0,1", 0, 0, 1, 1, false, "0,0 1,1/SE")]                           // without corner blocking it slips through
    public void Unreachable_goals_give_no_path_and_a_start_that_is_the_goal_a_single_step(
        string walls, int sx, int sy, int gx, int gy, bool blockCorners, string expected)
    {
        using var scene = new GridScene(5, 5).Build(GridScene.Positions(walls), blockCorners);
        var found = scene.Search.FindPath(scene.Cell(sx, sy), scene.Cell(gx, gy));
        Assert.Equal(expected, GridScene.Show(found));
        if (found is { Count: 1 }) Assert.Null(scene.Search.compressPath(found));
    }

    [Fact]
    public void A_search_that_finds_nothing_has_expanded_every_cell_it_could_reach()
    {
        using var scene = new GridScene(5, 5).Build(GridScene.Positions("1,1 2,1 3,1 1,2 3,2 1,3 2,3 3,3"));
        Assert.Null(scene.Search.FindPath(scene.Cell(0, 0), scene.Cell(2, 2)));
        Assert.Equal(16, scene.Search.closedList.Count);
        Assert.Equal(16, scene.Search.closedList.Distinct().Count());
        Assert.Equal(0, scene.Search.openList.Count);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(0, 0, 1, 0, 10)]
    [InlineData(0, 0, 1, 1, 14)]
    [InlineData(5, 1, 0, 3, 58)]   // two diagonal, three straight
    [InlineData(3, 4, 3, 0, 40)]
    public void The_distance_counts_fourteen_per_diagonal_and_ten_per_straight_step(int ax, int ay, int bx, int by, int expected)
    {
        using var scene = new GridScene(6, 5).Build();
        Assert.Equal(expected, scene.Search.CalcDistance(scene.Cell(ax, ay), scene.Cell(bx, by)));
        Assert.Equal(expected, scene.Search.CalcDistance(scene.Cell(bx, by), scene.Cell(ax, ay)));
    }

    [Fact]
    public void Each_search_starts_from_every_passable_cell_reset_and_leaves_impassable_cells_alone()
    {
        using var scene = new GridScene(6, 5).Build(GridScene.Positions("3,0 3,1 3,2"));
        var wall = scene.Cell(3, 1);
        wall.gCost = 77;
        scene.Search.FindPath(scene.Cell(0, 0), scene.Cell(5, 0));
        var reached = scene.Cell(0, 0);   // the first search's start
        Assert.Equal(0, reached.gCost);
        int hBefore = reached.hCost;
        Assert.Equal(50, hBefore);

        var found = scene.Search.FindPath(scene.Cell(0, 4), scene.Cell(1, 4));   // a single step
        Assert.Equal("0,4 1,4/E", GridScene.Show(found));

        // Cells the second search did not reach are as a reset leaves them; hCost keeps its value.
        Assert.Equal(GridRectCell.kUnreached, reached.gCost);
        Assert.Null(reached.cameFromCell);
        Assert.Equal((Direction)0, reached.cameFromDirection);
        Assert.Equal(hBefore, reached.hCost);
        Assert.Equal(unchecked(GridRectCell.kUnreached + hBefore), reached.fCost);
        Assert.Equal(77, wall.gCost);
        // A value written by hand after a search stays, alongside the reset ones.
        reached.hCost = 5;
        Assert.Equal(GridRectCell.kUnreached, reached.gCost);
        Assert.Equal(unchecked(GridRectCell.kUnreached + hBefore), reached.fCost);
        reached.CalcFCost();
        Assert.Equal(unchecked(GridRectCell.kUnreached + 5), reached.fCost);
    }
}
