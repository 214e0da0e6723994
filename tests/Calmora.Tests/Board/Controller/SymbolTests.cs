/*
 * Checks the symbols drawn on blocks and endpoints: when they show, which shape and ink each
 * colour gets, and where they sit while blocks are held, wrap or connect. Most tests start from
 * WithSymbols, which stores the setting and builds a board, then drive the scene by finger or
 * clock and read the sprites. Others test the art alone, measuring ink contrast with AccessArt and
 * outlines with SymbolShape. The last one loads a level through the session runner to see that the
 * setting is read from a data folder and the file left as it was.
 */
using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

/// <summary>
/// The caller owns the scene and the folder that WithSymbols returns. The tests declare the
/// folder's using first, so it is disposed last, after the scene whose store lies in it.
/// </summary>
public class SymbolTests
{
    private static (BoardScene scene, PreferenceStore preferences, TempFolder folder) WithSymbols(bool on, LevelData? level = null)
    {
        var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        // With symbols off the key is left unset, not stored as 0, so the off case also covers a
        // player who never touched the setting.
        if (on) preferences.SetInt(GlobalData.SYMBOLS, 1);
        var s = new BoardScene(preferences: preferences);
        s.Build(level ?? WorkedExample());
        return (s, preferences, folder);
    }

    private static float WorldAngle(SceneObject o)
    {
        var angle = 0f;
        for (var p = o; p is not null; p = p.Parent) angle += p.LocalAngle;
        // Adding 540 makes the value positive before the second remainder, and the result lies
        // from -180 up to but not including 180. A sum of 270 becomes 810, then 90, then -90.
        return ((angle % 360f) + 540f) % 360f - 180f;
    }

    [Fact]
    public void SymbolsAreOffUnlessStoredAsOneAndTheToggleShowsAndHidesThemAtOnce()
    {
        var (s, preferences, folder) = WithSymbols(on: false);
        using var _ = folder;
        using var __ = s;
        Assert.All(s.Board.AllBlocks, b => Assert.False(b.IsSymbolShown));
        Assert.All(s.Board.Endpoints, e => Assert.False(e.IsSymbolShown));
        Assert.All(s.Board.Endpoints, e => Assert.True(e.innerDefaultMask.SceneObject.ActiveSelf));

        preferences.SetInt(GlobalData.SYMBOLS, 1);
        // The setting is picked up from the store on the next step, with no call to the board and
        // no rebuild.
        s.Host.Step();
        Assert.All(s.Board.AllBlocks, b => Assert.True(b.IsSymbolShown));
        Assert.All(s.Board.Endpoints, e => Assert.True(e.IsSymbolShown));
        // The symbol takes the place of the endpoint's hole.
        Assert.All(s.Board.Endpoints, e => Assert.False(e.innerDefaultMask.SceneObject.ActiveSelf));

        preferences.SetInt(GlobalData.SYMBOLS, 0);
        s.Host.Step();
        Assert.All(s.Board.AllBlocks, b => Assert.False(b.IsSymbolShown));
        Assert.All(s.Board.Endpoints, e => Assert.True(e.innerDefaultMask.SceneObject.ActiveSelf));
    }

    [Fact]
    public void EachColourHasItsOwnSymbolOnItsBlocksAndEndpointsInAColourThatStandsOutFromIt()
    {
        var (s, _, folder) = WithSymbols(on: true, Level([[0, 1, 2, 3, 4]]));
        using var _f = folder;
        using var _s = s;
        var sprites = s.Board.AllBlocks.Select(b => b.symbolSprite!.Sprite!.Name).ToList();
        Assert.Equal(5, sprites.Distinct().Count());
        // The second part of the sprite's name, between dashes, is the shape. The row holds
        // colours 0 to 4 from left to right, so this also fixes which colour gets which shape.
        Assert.Equal(["circle", "triangle", "square", "diamond", "star"], sprites.Select(n => n.Split('-')[1]));
        foreach (var block in s.Board.AllBlocks)
        {
            var ink = block.symbolSprite!.Color;
            Assert.True(ink == AccessArt.DarkSymbol || ink == AccessArt.LightSymbol);
            Assert.Equal(BoardLayers.BLOCK_SYMBOL, block.symbolSprite.SortingOrder);
            Assert.Equal(Block.SYMBOL_SHARE * s.Board.BlockSize, block.symbolSprite.SceneObject.LocalScale.X, 4);
        }
    }

    /// <summary>
    /// Black and white are the extremes. The greys and near-greys are the harder cases, since
    /// neither a dark nor a light ink is far from them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.16f, 0.32f, 0.64f)]
    [InlineData(0.95f, 0.62f, 0.54f)]
    [InlineData(0.6f, 0.6f, 0.6f)]
    [InlineData(0.47f, 0.47f, 0.47f)]
    [InlineData(0.5f, 0.45f, 0.4f)]
    public void TheSymbolsInkStandsFarEnoughFromTheColourToReadInGrey(float r, float g, float b)
    {
        var colour = new Color(r, g, b);
        var ink = AccessArt.SymbolColor(colour);
        // The better of the two inks reaches a contrast ratio above 4.2 against any colour: the
        // worst is a colour as far from the one as from the other, near a middle grey.
        Assert.True(AccessArt.ContrastRatio(colour, ink) >= 4.2, $"{colour} against {ink}");
    }

    [Fact]
    public void EveryShippedPaletteColourGetsAnInkOfMoreThanFourToOneContrast()
    {
        // Uses the game's real colour data, so a palette colour added later is tested without a
        // change here. The hex code in the message names the one that fails.
        var colors = new DataAssets(DataAssets.FindRoot()).Load<ColorData>("ColorData");
        foreach (var colour in colors.palettes.SelectMany(p => p.blockColors))
        {
            Assert.True(AccessArt.ContrastRatio(colour, AccessArt.SymbolColor(colour)) >= 4.2, colour.ToHex());
        }
    }

    [Fact]
    public void TheSymbolsDifferInShapeNotOnlyInName()
    {
        var art = AccessArt.Shared;
        var shapes = Enumerable.Range(0, AccessArt.SYMBOL_COUNT).Select(k => SymbolShape.Of(art.SymbolSprite(k, 0.5f))).ToList();
        for (var i = 0; i < shapes.Count; i++)
        {
            // The difference is the same in both directions and zero for a shape against itself,
            // so each pair is measured once, with j above i.
            for (var j = i + 1; j < shapes.Count; j++)
            {
                var difference = shapes[i].DifferenceFrom(shapes[j]);
                Assert.True(difference >= SymbolShape.TELLS_APART, $"symbols {AccessArt.SymbolOf(i)} and {AccessArt.SymbolOf(j)} differ by only {difference:0.000}");
            }
        }
        // The measure does not tell shapes apart by size alone.
        Assert.True(shapes[0].DifferenceFrom(SymbolShape.Of(art.SymbolSprite(0, 0.2f))) < SymbolShape.SAME_SHAPE);
    }

    [Fact]
    public void AWrappingBlocksSymbolFadesWithItAndTheHeldBlocksDrawsOverItsNeighbours()
    {
        var (s, _, folder) = WithSymbols(on: true, Striped(4, 3));
        using var _f = folder;
        using var _s = s;
        // Taken before the drag, because BlockAt goes by cell and would return another block for
        // cell 7 once the row has slid.
        var end = s.BlockAt(7);
        s.Press(s.CellCentre(5));
        Assert.Equal(BoardLayers.HELD_BLOCK, s.BlockAt(5).blockSprite.SortingOrder);
        // The block's own sorting order changes with the press, while its symbol's is checked
        // after the next step.
        s.Host.Step();
        Assert.Equal(BoardLayers.HELD_BLOCK_SYMBOL, s.BlockAt(5).symbolSprite!.SortingOrder);
        s.MoveBy(new Vector2(1.0f, 0f), 4);
        // The block of cell 7 wraps round to cell 4, fading out and in; its symbol fades as it does.
        Assert.True(end.IsWrapping);
        // This step lets the symbol take over the block's current alpha before the two are
        // compared.
        s.Host.Step();
        Assert.True(end.blockSprite.Color.a < 1f);
        // The symbol's alpha is the block's times the ink's own, with the ink chosen for the
        // colour at full alpha. A block at 0.5 under an ink of 0.8 would give 0.4.
        Assert.Equal(end.symbolSprite!.Color.a, end.blockSprite.Color.a * AccessArt.SymbolColor(end.blockSprite.Color.WithAlpha(1f)).a, 4);
        s.Release();
    }

    [Fact]
    public void TheSolvedBoardsSymbolsMakeWayForTheConnectionsAndTheEndpointsStayUpright()
    {
        var (s, _, folder) = WithSymbols(on: true);
        using var _f = folder;
        using var _s = s;
        // The endpoint itself is turned by 45 degrees, so the symbol stands upright only if its
        // own turn cancels that of its parents.
        Assert.All(s.Board.Endpoints, e => Assert.Equal(0f, WorldAngle(e.symbolSprite!.SceneObject), 3));
        Assert.All(s.Board.Endpoints, e => Assert.Equal(45f, e.SceneObject.LocalAngle, 3));

        // Column 1 up by one solves the worked example.
        s.Press(s.CellCentre(4));
        s.MoveBy(new Vector2(0f, 1.8f), 12);
        s.Hold(20);
        s.Release();
        s.Host.RunFor(0.5f);
        Assert.Single(s.Completed);

        foreach (var block in s.Board.AllBlocks)
        {
            Assert.True(block.IsSymbolShown);
            // A block the path runs through has two or more connected directions, and its symbol
            // moves up and left to clear the connection. With fewer the symbol is not cornered.
            Assert.Equal(block.ConnectedDirections.Count >= 2, block.IsSymbolCornered);
            if (!block.IsSymbolCornered) continue;
            var p = block.symbolSprite!.SceneObject.LocalPosition;
            Assert.Equal(-Block.SYMBOL_CORNER_OFFSET * s.Board.BlockSize, p.X, 4);
            Assert.Equal(Block.SYMBOL_CORNER_OFFSET * s.Board.BlockSize, p.Y, 4);
        }
        foreach (var endpoint in s.Board.Endpoints)
        {
            var symbol = endpoint.symbolSprite!.SceneObject;
            Assert.Equal(0f, WorldAngle(symbol), 3);
            Assert.Equal(Endpoint.COMPLETED_SYMBOL_SIZE, symbol.LocalScale.X, 4);
            // Away from the board: an endpoint on the Left side has its symbol further left.
            var away = Block.GetDirectionPos(endpoint.Direction, Vector2.Zero, 1f);
            // Measured in world space because the endpoint's own axes are turned. For the Left
            // side, an offset of (-0.2, 0) against (-1, 0) gives 0.2, above the 0.05 asked for.
            var offset = new Vector2(symbol.WorldPosition.X - endpoint.SceneObject.WorldPosition.X, symbol.WorldPosition.Y - endpoint.SceneObject.WorldPosition.Y);
            Assert.True(Vector2.Dot(offset, away) > 0.05f, $"{endpoint.Direction}: {offset}");
        }

        // The next level's pieces start as new: symbols in the middle.
        s.Board.HideLevel();
        // The exit must finish before the next build, so that the pieces of the solved board can
        // be used again.
        s.Host.RunFor(1.5f);
        s.Build(WorkedExample());
        Assert.All(s.Board.AllBlocks, b => Assert.False(b.IsSymbolCornered));
        Assert.All(s.Board.AllBlocks, b => Assert.Equal(Vector3.Zero, b.symbolSprite!.SceneObject.LocalPosition));
    }

    [Theory]
    [InlineData("{\"int\": {\"symbols\": 1}}", true)]
    [InlineData("{\"int\": {\"symbols\": 0, \"reducedMotion\": 1}}", false)]
    [InlineData("{ broken", false)]
    public void TheLevelHarnessReadsTheSymbolsSettingFromItsDataFolderAndLeavesTheFileAlone(string preferences, bool shown)
    {
        using var f = new Calmora.Tests.Game.HarnessFixture();
        var file = f.WriteLevel(WorkedExample());
        var saved = System.IO.Path.Combine(f.DataDir, PreferenceStore.FileName);
        System.IO.File.WriteAllText(saved, preferences);
        var session = Calmora.Desktop.Session.SessionRunner.Load(new Calmora.Desktop.GameOptions { LevelFile = file, DataDir = f.DataDir }, f.AssetsRoot);
        var host = new HeadlessHost();
        var harness = (Calmora.Game.TestingController)session.Build(host.Scene);
        host.RunFor(1.6f);

        Assert.Equal(shown, harness.gridController.Symbols.SymbolsShown);
        Assert.All(harness.gridController.AllBlocks, b => Assert.Equal(shown, b.IsSymbolShown));
        // Reading the setting must not create a file in the data folder or rewrite the one there,
        // not even when its JSON is broken.
        Assert.Equal([saved], System.IO.Directory.GetFiles(f.DataDir));
        Assert.Equal(preferences, System.IO.File.ReadAllText(saved));
    }
}
