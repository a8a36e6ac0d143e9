using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.Merge;

public class BoardTests
{
    [Fact]
    public void NewPlayerGetsTheStarterAnimalOnCellTwo()
    {
        var f = new HomeFixture();
        Assert.Equal(1, f.Lc.cur_level);
        // The first run's survivor joins the board; it is saved when the level ends.
        Assert.Equal(new[] { (animal, e1, 2) }, f.Saved());
        Assert.Contains((animal, e1, 2), f.Board());
        Assert.Equal(1, PrefData.animal_spawn_count);
        Assert.Equal("LEVEL 1", f.Lc.txt_level!.text);
    }

    [Fact]
    public void ADamagedSaveKeepsOnlyTheEntriesThatFitTheBoard()
    {
        var f = new HomeFixture();
        // A cell named twice, a cell off the board, a level and a family that do not exist.
        f.Arrange(4, (animal, e2, 3), (human, e1, 3), (animal, e1, 40), (animal, (evolution)99, 5),
            ((animal_type)7, e1, 6), (human, e4, 9));
        // The first entry for a cell wins, so the animal keeps cell 3 and the human named second
        // is dropped.
        Assert.Equal(new[] { (animal, e2, 3), (human, e4, 9) }, f.Board());
        // The cleaned team is also written back, not just shown.
        Assert.Equal(f.Board(), f.Saved());
    }

    public enum Outcome { Merged, Moved, Back }

    // Dragged unit on cell 0, other unit (if any) on cell 7; the drag goes from cell 0 to cell 7.
    [Theory]
    [InlineData(animal, e1, animal, e1, Outcome.Merged)]
    [InlineData(human, e3, human, e3, Outcome.Merged)]
    [InlineData(animal, e9, animal, e9, Outcome.Merged)]
    [InlineData(animal, e10, animal, e10, Outcome.Back)]
    [InlineData(human, e12, human, e12, Outcome.Back)]
    [InlineData(animal, e3, human, e3, Outcome.Back)]
    [InlineData(animal, e3, animal, e4, Outcome.Back)]
    public void DropOntoAUnit(animal_type dragType, evolution dragE, animal_type otherType, evolution otherE, Outcome outcome)
    {
        var f = new HomeFixture();
        f.Arrange(4, (dragType, dragE, 0), (otherType, otherE, 7));
        var before = f.Saved();
        f.DragCell(0, 7);

        if (outcome == Outcome.Merged)
        {
            // The merged unit stands on the target cell, one level up. The Back rows show the
            // tops: e10 for animals, e12 for humans.
            Assert.Equal(new[] { (dragType, dragE + 1, 7) }, f.Board());
        }
        else
        {
            // No swap: both stay where they were.
            Assert.Equal(before, f.Board());
            // The list of units would look right even if the dragged model stayed where it was
            // dropped, so its position is checked too.
            Assert.Equal(f.Cell(0).position, f.At(0).transform.position);
        }
        Assert.Equal(f.Board(), f.Saved());
        // Both are static, so a leftover value would reach into the next press.
        Assert.Null(Ally.current);
        Assert.Null(GridSelection.current_grid);
    }

    // The board's camera looks down steeply enough that units keep out of the row behind; seen
    // from lower, as a tilted view or a wider screen may show the board, they reach over it.
    private static void LowCamera()
    {
        var cam = Camera.main!.transform;
        cam.position = new Vector3(0f, 16.8f, -11.8f);
        cam.eulerAngles = new Vector3(56f, 0f, 0f);
    }

    // The middle row's unit on cell 7 stands in front of cell 12: high on its body the ground
    // behind it is cell 12's, yet the drop lands on the unit the player sees.
    [Fact]
    public void DropOnAUnitsVisibleBodyMergesWithIt()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e9, 0), (animal, e9, 7));
        LowCamera();
        var target = f.At(7);
        var head = f.Screen(target.transform.position + new Vector3(0f, target.GetComponent<BoxCollider>()!.size.y * 0.85f, 0f));
        var ray = Camera.main!.ScreenPointToRay(new Vector3(head.x, head.y, 0f));
        Assert.Same(target, UnitPick.UnitUnder(ray));
        Assert.True(Physics.Raycast(ray, out var ground, 100f, f.Grid.ground_layer));
        Assert.NotSame(f.Cell(7), ground.collider.transform);

        f.H.Drag(f.Screen(f.Cell(0).position + new Vector3(0f, 0.6f, 0f)), head, 12);
        f.H.RunFrames(2);
        Assert.Equal(new[] { (animal, e10, 7) }, f.Board());
        Assert.Equal(f.Board(), f.Saved());
    }

    // Boxes of neighbouring rows overlap on the screen: where a unit's box covers the head of the
    // unit behind it, a press picks the unit that is drawn there.
    [Fact]
    public void APressPicksTheUnitDrawnUnderThePointer()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e8, 2), (human, e8, 7));
        LowCamera();
        Ally front = f.At(2), back = f.At(7);
        var cam = Camera.main!;
        Vector2? spot = null;
        for (float up = 0.1f; up < 6f && spot is null; up += 0.05f)
        {
            var p = f.Screen(back.transform.position + new Vector3(0f, up, 0f));
            var ray = cam.ScreenPointToRay(new Vector3(p.x, p.y, 0f));
            bool boxSaysFront = Physics.Raycast(ray, out var hit, 100f, 1 << GridSelection.AllyLayer) && hit.collider.GetComponentInParent<Ally>() == front;
            if (boxSaysFront && UnitPick.UnitUnder(ray) == back) spot = p;
        }
        Assert.NotNull(spot);

        f.H.Drag(spot!.Value, f.Screen(f.Cell(14).position), 12);
        f.H.RunFrames(2);
        Assert.Equal(new[] { (animal, e8, 2), (human, e8, 14) }, f.Board());
    }

    [Fact]
    public void DropOntoAFreeCellMovesAndOffTheBoardGoesBack()
    {
        var f = new HomeFixture();
        f.Arrange(4, (human, e2, 0), (animal, e1, 1));
        f.DragCell(0, 12);
        Assert.Equal(new[] { (animal, e1, 1), (human, e2, 12) }, f.Board());
        Assert.Equal(f.Board(), f.Saved());
        Assert.Equal(f.Cell(12).position, f.At(12).transform.position);

        // Released far off the board: back to its own cell.
        var from = f.Screen(f.Cell(12).position + new Vector3(0f, 0.6f, 0f));
        f.H.Drag(from, new Vector2(10f, 10f), 12);
        f.H.RunFrames(2);
        Assert.Equal(new[] { (animal, e1, 1), (human, e2, 12) }, f.Board());
        Assert.Equal(f.Cell(12).position, f.At(12).transform.position);
    }

    [Fact]
    public void DropOnItsOwnCellDoesNotRewriteTheTeam()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e2, 3));
        // Any save would replace this text, so finding it afterwards shows that nothing was
        // written.
        PrefData.current_team = "marker";
        f.DragCell(3, 3);
        Assert.Equal("marker", PrefData.current_team);
        Assert.Equal(f.Cell(3).position, f.At(3).transform.position);
    }

    [Fact]
    public void FirstLevelDragNeedsExactlyThreeUnitsAndNeverMovesAHuman()
    {
        var f = new HomeFixture();
        // The board's rule alone: the tutorial's overlay stays away.
        f.Lc.tutorial!.tuning = new TutorialTuning { reveal_seconds = 1000f };
        // Two units on the first level are one short, so even the animal's drag to a free cell is
        // refused.
        f.Arrange(0, (animal, e1, 2), (human, e1, 1));
        f.DragCell(2, 5);
        Assert.Equal(new[] { (human, e1, 1), (animal, e1, 2) }, f.Board());
        Assert.Equal(f.Cell(2).position, f.At(2).transform.position);

        f.Arrange(0, (animal, e1, 2), (human, e1, 1), (human, e1, 0));
        // With three units dragging is open, but the human still returns to cell 1; the animal's
        // drag next succeeds.
        f.DragCell(1, 6);
        Assert.Equal(f.Cell(1).position, f.At(1).transform.position);
        f.DragCell(2, 5);
        Assert.Equal(new[] { (human, e1, 0), (human, e1, 1), (animal, e1, 5) }, f.Board());
        Assert.Equal(f.Board(), f.Saved());
    }

    [Fact]
    public void BoardIgnoresPressesDuringABonusLevel()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e1, 0));
        var bonus = new GameObject("bonus").AddComponent<LevelBonus>();
        // Setting the static instance is enough to put the board in bonus mode; no bonus layout is
        // loaded.
        LevelBonus.instance = bonus;
        f.DragCell(0, 9);
        Assert.Equal(new[] { (animal, e1, 0) }, f.Board());
        Assert.Equal(new[] { (animal, e1, 0) }, f.Saved());
    }

    [Fact]
    public void FirstMergeToANewLevelRaisesItPansTheCameraOnce()
    {
        var f = new HomeFixture();
        PrefData.animal_level = 2;
        f.Arrange(4, (animal, e2, 0), (animal, e2, 1), (animal, e2, 5), (animal, e2, 6));
        int spawnsBefore = PrefData.animal_spawn_count;
        var camPos = f.Lc.camera!.position;

        f.DragCell(0, 1);
        Assert.Equal(3, PrefData.animal_level);
        Assert.Equal(spawnsBefore + 1, PrefData.animal_spawn_count);
        f.H.RunSeconds(1.5f);
        Assert.NotEqual(camPos, f.Lc.camera.position);
        Assert.False(f.Lc.start_ui!.activeSelf);
        f.H.RunSeconds(6f);
        Assert.Equal(camPos, f.Lc.camera.position);
        Assert.True(f.Lc.start_ui.activeSelf);
        // The new-unit popup covers the board until it is closed.
        Zorblax.Game.UI.UIController.instace?.NewLevelPopup?.Hide();
        f.H.RunSeconds(0.4f);

        f.DragCell(5, 6);
        Assert.Equal(3, PrefData.animal_level);
        f.H.RunSeconds(1.5f);
        Assert.Equal(camPos, f.Lc.camera.position);
        Assert.Equal(new[] { (animal, e3, 1), (animal, e3, 6) }, f.Board());
        Assert.Equal(f.Board(), f.Saved());
    }

    [Fact]
    public void DeleteRemovesTheUnitButKeepsTheSpawnCountsAndEscapeKeepsIt()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e3, 0), (human, e2, 4));
        int a = PrefData.animal_spawn_count, h = PrefData.human_spawn_count;
        // Escape keeps the unit, as the keep button does.
        Zorblax.Game.UI.UIController.instace!.DeletePopup!.Show(f.At(4));
        f.H.RunFrames(2);
        f.H.Input.Key(KeyCode.Escape, true).Hold(1).Key(KeyCode.Escape, false);
        f.H.RunInput();
        f.H.RunSeconds(0.5f);
        Assert.False(Zorblax.Game.UI.UIController.instace!.DeletePopup.gameObject.activeSelf);
        Assert.Equal(new[] { (animal, e3, 0), (human, e2, 4) }, f.Board());

        Zorblax.Game.UI.UIController.instace!.DeletePopup!.Show(f.At(4));
        Zorblax.Game.UI.UIController.instace!.DeletePopup.Confirm();
        Assert.Equal(new[] { (animal, e3, 0) }, f.Board());
        Assert.Equal(f.Board(), f.Saved());
        Assert.Equal((a, h), (PrefData.animal_spawn_count, PrefData.human_spawn_count));
    }

    [Fact]
    public void SpawnMultipleStopsAtAFullBoard()
    {
        var f = new HomeFixture();
        // Fills 13 of the 15 cells, leaving room for only two of the four units asked for; the
        // rest are dropped without an error.
        var team = Enumerable.Range(0, 13).Select(i => (animal, e5, i)).ToArray();
        f.Arrange(4, team);
        f.Lc.SpawnMultipleAlly(human, e1, 4);
        Assert.Equal(15, f.Lc.allies.Count);
        Assert.Empty(f.Lc.GetGridAvailable());
        Assert.Equal(f.Board(), f.Saved());
    }
}
