/*
 * Checks the marble world from its single cells up to its server answer, without a screen. Cells
 * are built from the layout, given the shared world and tree state, filled with a made-up product
 * and read back; rows are built through the scroll view, which can add later cells over several
 * frames; answers go into the reader as JSON text. The player's level, the assets and the shared
 * state are static, so a test sets what it needs before it builds a cell, and the services are
 * reset around each case.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.MarbleWorld;
using Xunit;

namespace Matgo.Tests.Game.MarbleWorld;

/// <summary>
/// The marble world's row headless: each serial's cell, the tree's line and bubble, the lock, the prize's size, the
/// drag's parallax, the marble test of the three priced products, a locked cell's refusal and the answer's codes.
/// </summary>
[Collection(MarbleWorldCollection.Name)]
public sealed class MarbleWorldTests : IDisposable
{
    private readonly EngineHost _host;

    /// <summary>
    /// Level 20 lies inside Product's default range of 1 to 999, so a cell is open unless a test
    /// changes the level or the range.
    /// </summary>
    public MarbleWorldTests()
    {
        _host = new EngineHost(new EngineServices());
        TestServices.Reset();
        GameData.userInfo.level = 20;
    }

    public void Dispose()
    {
        _host.Shutdown();
        TestServices.Reset();
    }

    /// <summary>
    /// Takes a number of frames, not seconds: 12 at the default length are 0.6 s.
    /// </summary>
    private void Frames(int n, float dt = 0.05f)
    {
        for (var i = 0; i < n; i++) _host.Frame(dt, default);
    }

    /// <summary>
    /// The world and the tree must be set before InitCell, which lays the cell out. No frame is run
    /// here, so a test that needs one steps it itself.
    /// </summary>
    private static MarbleWorldCell Cell(MarbleProductInfo info)
    {
        var cell = MarbleWorldLayout.BuildCell().GetComponent<MarbleWorldCell>()!;
        (cell.world, cell.tree) = (MarbleWorldShared.Instance, MarbleTreeShared.Instance);
        cell.InitCell(info);
        return cell;
    }

    private static MarbleProductInfo Product(int serial, int minLev = 1, int maxLev = 999, int marbles = 3, long money = 0) =>
        new() { miniGameSrl = serial, minLev = minLev, maxLev = maxLev, marbleCnt = marbles, money = money };

    [Theory]
    [InlineData(9, 1, 4)]
    [InlineData(7, 0, 1)]
    [InlineData(15, 0, 3)]
    public void The_corner_label_leaves_the_title_uncovered(int serial, int design, int label)
    {
        var cell = Cell(Product(serial) with { design = design, labelType = label });
        Frames(1);
        var title = cell.titleText!;
        var rt = title.RectTransform;
        // The title's box is worked out from its text: the preferred width by 1.2 times the font
        // size as line height. Both boxes are taken as centred on their anchored positions, so the
        // check holds only while title and label share a parent and an anchor.
        var half = new System.Numerics.Vector2(title.PreferredWidth, title.FontSize * 1.2f) / 2;
        var (titleMin, titleMax) = (rt.AnchoredPosition - half, rt.AnchoredPosition + half);
        var pill = cell.labelObj!.RectTransform!;
        var (pillMin, pillMax) = (pill.AnchoredPosition - pill.SizeDelta / 2, pill.AnchoredPosition + pill.SizeDelta / 2);
        Assert.True(cell.labelObj.ActiveSelf);
        // Two boxes overlap only when they cross on both axes; the strict comparisons let edges
        // that just touch pass.
        var overlaps = pillMin.X < titleMax.X && titleMin.X < pillMax.X && pillMin.Y < titleMax.Y && titleMin.Y < pillMax.Y;
        Assert.False(overlaps, $"\"{title.Value}\" {titleMin}..{titleMax} under the label {pillMin}..{pillMax}");
    }

    /// <summary>
    /// Serials 6 and 8 share one kind of cell, 7 and 9 another, and a serial without a product, -1
    /// included, falls to COMING_SOON. A null button means that the enter button must be hidden.
    /// </summary>
    [Theory]
    [InlineData(5, eMARBLE_PRODUCT_TYPE.COMING_SOON, null)]
    [InlineData(6, eMARBLE_PRODUCT_TYPE.CHOICE_3KWANG, "게임하기")]
    [InlineData(7, eMARBLE_PRODUCT_TYPE.VUSHIVUSHI_BANGBNAG, "게임하기")]
    [InlineData(8, eMARBLE_PRODUCT_TYPE.CHOICE_3KWANG, "게임하기")]
    [InlineData(9, eMARBLE_PRODUCT_TYPE.VUSHIVUSHI_BANGBNAG, "게임하기")]
    [InlineData(10, eMARBLE_PRODUCT_TYPE.FORTUNE, "운세보기")]
    [InlineData(11, eMARBLE_PRODUCT_TYPE.COMING_SOON, null)]
    [InlineData(14, eMARBLE_PRODUCT_TYPE.COMING_SOON, null)]
    [InlineData(15, eMARBLE_PRODUCT_TYPE.MARBLE_TREE, "나무보기")]
    [InlineData(16, eMARBLE_PRODUCT_TYPE.MARBLE_EXCHANGE, "입장하기")]
    [InlineData(17, eMARBLE_PRODUCT_TYPE.COMING_SOON, null)]
    [InlineData(-1, eMARBLE_PRODUCT_TYPE.COMING_SOON, null)]
    public void Each_serial_lays_out_its_products_cell(int serial, eMARBLE_PRODUCT_TYPE type, string? button)
    {
        var cell = Cell(Product(serial));
        Assert.Equal(type, cell.productType);
        Assert.Equal(button != null, cell.enterButton!.ActiveSelf);
        if (button != null) Assert.Equal(button, cell.buttonText!.Value);
        // The price shows on every enter button but the tree's.
        Assert.Equal(button != null && type != eMARBLE_PRODUCT_TYPE.MARBLE_TREE, cell.marbleCountText!.SceneObject.ActiveSelf);
        if (cell.marbleCountText.SceneObject.ActiveSelf) Assert.Equal("3개", cell.marbleCountText.Value);
    }

    /// <summary>
    /// With no time left the line names the stage reached, otherwise the next one: stage 2 with
    /// 3600 s left reads as growing to 3.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "2단계 성장완료", true)]
    [InlineData(2, 3600, "3단계로 성장중", false)]
    [InlineData(0, 10, "1단계로 성장중", false)]
    public void The_tree_cell_tells_its_stage_and_shows_its_bubble_only_when_grown(int level, long remain, string line, bool bubble)
    {
        (MarbleTreeShared.Instance.nowTreeLevel, MarbleTreeShared.Instance.remainTime) = (level, remain);
        // Built after the stage and time are set, because the cell takes them over while it is
        // laid out.
        var cell = Cell(Product(15));
        Assert.Equal(line, cell.descriptionText!.Value);
        Assert.Equal(bubble, cell.bubbleObj!.ActiveSelf);
        // The index of the first picture shown must equal the stage, so treeStages has to stay in
        // stage order from 0.
        Assert.Equal(level, cell.treeStages.FindIndex(s => s.ActiveSelf));
        if (bubble) Assert.True(cell.bubbleAnimator!.CurrentState.IsName(MarbleWorldCell.TreeAnimation));
    }

    /// <summary>
    /// The smaller size starts at exactly 10,000,000; one less is still drawn at 22.
    /// </summary>
    [Theory]
    [InlineData(9_999_999, 22)]
    [InlineData(10_000_000, 20)]
    public void A_mini_games_top_prize_is_drawn_smaller_from_ten_million(long money, float size)
    {
        var cell = Cell(Product(6, money: money));
        Assert.True(cell.prizeBubble!.ActiveSelf);
        Assert.Equal(size, cell.prizeText!.FontSize);
        // The expected text comes from the game's own formatter, so this checks the amount and
        // format the cell passes on, not the formatter.
        Assert.Equal(QTLDivMoney.getDivMoneyString(money, 1, false, QTLDivMoney.MONEY_TYPE.GOLD), cell.prizeText.Value);
    }

    /// <summary>
    /// Level 25 is tried below 30 to 40, above 10 to 15, inside 10 to 40 and on the lower edge of
    /// 25 to 40, which counts as inside. The lock names the lowest level even to a player above the
    /// range: Lv.10 in the second row.
    /// </summary>
    [Theory]
    [InlineData(30, 40, 25, true)]
    [InlineData(10, 15, 25, true)]
    [InlineData(10, 40, 25, false)]
    [InlineData(25, 40, 25, false)]
    public void A_cell_outside_its_levels_is_locked_with_its_lowest_level(int minLev, int maxLev, int level, bool locked)
    {
        GameData.userInfo.level = level;
        var cell = Cell(Product(6, minLev, maxLev));
        Assert.Equal(locked, cell.IsLocked);
        Assert.Equal(locked ? "Lv." + minLev : "", cell.lockLevelText!.Value);
    }

    [Fact]
    public void A_locked_cell_refuses_the_tap()
    {
        GameData.userInfo.level = 3;
        var cell = Cell(Product(8, minLev: 10));
        // A tap that got through would write 8 here, so the 0 must survive.
        MarbleWorldShared.Instance.selectMiniGameSrl = 0;
        cell.EnterButtonClick();
        Assert.Equal(0, MarbleWorldShared.Instance.selectMiniGameSrl);
    }

    /// <summary>
    /// Serials 10, 15 and 16 compare the marbles with the price: 2 held against 3 are too few, 3
    /// against 3 are enough. Serial 6 is not tested even with none held.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 3, true)]
    [InlineData(15, 2, 3, true)]
    [InlineData(16, 2, 3, true)]
    [InlineData(16, 3, 3, false)]
    [InlineData(6, 0, 3, false)]
    public void The_priced_products_test_the_marbles_before_they_open(int serial, long held, int price, bool lack)
    {
        var root = new SceneObject("popups", ui: true);
        // Gives the tap a popup list whose lackMarblePopup is null, so the case runs without a
        // popup to open.
        root.AddComponent<MarbleWorldPopupList>().lackMarblePopup = null;
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = held });
        Assert.Equal(lack, MarbleWorldCell.ChecksMarbles(serial) && held < price);
        var cell = Cell(Product(serial, marbles: price));
        cell.EnterButtonClick();
        // The choice is written even when the marbles are too few, so a set selectMiniGameSrl does
        // not prove that the product opened.
        Assert.Equal(serial, MarbleWorldShared.Instance.selectMiniGameSrl);
    }

    /// <summary>
    /// The picture moves a tenth of the drag the other way, up to 25: a drag of 100 gives -10,
    /// while -300 would give 30 and is held at 25. Each call takes the whole distance, not a step,
    /// since 100 after -300 gives -10 and not 15.
    /// </summary>
    [Fact]
    public void A_drag_moves_the_pictures_against_it_up_to_25_and_the_release_bounces_them_back()
    {
        var cell = Cell(Product(6));
        var main = cell.mainObj!.RectTransform!;
        cell.Drag(-300);
        Assert.Equal(25, main.AnchoredPosition.X);
        cell.Drag(100);
        Assert.Equal(-10, main.AnchoredPosition.X);
        cell.Drag(-300);
        cell.EndDrag();
        // The release first puts the picture at 50, beyond the drag's own limit, and the bounce
        // brings it to 0 within 0.6 s.
        Assert.Equal(50, main.AnchoredPosition.X);
        Frames(12);
        Assert.Equal(0, main.AnchoredPosition.X, 0.01f);
        // A locked cell drags its lock instead.
        GameData.userInfo.level = 1;
        var locked = Cell(Product(6, minLev: 10));
        Assert.Equal([locked.lockCover!.RectTransform!], locked.draggables);
    }

    /// <summary>
    /// The reader adds an entry of serial -1 behind the products, so even an empty product list
    /// leaves one coming-soon cell.
    /// </summary>
    [Fact]
    public void The_answer_fills_the_list_the_assets_and_the_tree_and_ends_with_coming_soon()
    {
        MarbleWorldAnswer.Read("""
            {"result":1,"value":{"marble_product_list":[{"mini_game_srl":6,"min_lev":1,"max_lev":99,"marble_cnt":1,"money":3000000,"label_type":2,"design":0},
                                                        {"mini_game_srl":17,"min_lev":1,"max_lev":99,"marble_cnt":4,"money":0,"label_type":0,"design":0}],
             "asset_info":{"cur_money":1234,"marble_cnt":7,"max_safe_box_limit":99},"marble_tree_info":{"now_tree_lev":2,"remain_time":0}}}
            """, MarbleWorldShared.Instance, MarbleTreeShared.Instance);
        // This reference is read again after the second answer, so the reader must refill the list
        // in place and not put a new one in the shared state.
        var list = MarbleWorldShared.Instance.marbleProductInfoList;
        Assert.Equal([6, 17, -1], list.Select(p => p.miniGameSrl));
        Assert.Equal(MarbleWorldConst.COMING_SOON, list[^1].giveType);
        // One asset_info feeds two places: the money and marbles go to assetInfo, the safe-box
        // limit to gameInfo.
        Assert.Equal((1234L, 7L, 99L), (GameData.assetInfo.currMoney, GameData.assetInfo.marbleCnt, GameData.gameInfo.maxSafeBoxLimit));
        Assert.Equal((2, 0L), (MarbleTreeShared.Instance.nowTreeLevel, MarbleTreeShared.Instance.remainTime));
        // Empty asset and tree objects are accepted; it is their absence that gives MW006 and
        // MW007.
        MarbleWorldAnswer.Read("""{"result":1,"value":{"marble_product_list":[],"asset_info":{},"marble_tree_info":{}}}""", MarbleWorldShared.Instance, MarbleTreeShared.Instance);
        Assert.Equal([-1], list.Select(p => p.miniGameSrl));
    }

    /// <summary>
    /// The rows follow the order of the reader's checks: JSON, result, value, product list, list
    /// entry, asset_info, tree. Each answer is sound up to the part its code stands for, so checks
    /// in another order would change the codes.
    /// </summary>
    [Theory]
    [InlineData("x", "MW001")]
    [InlineData("""{"result":0}""", "MW002")]
    [InlineData("""{"result":1}""", "MW003")]
    [InlineData("""{"result":1,"value":{}}""", "MW004")]
    [InlineData("""{"result":1,"value":{"marble_product_list":[3]}}""", "MW005")]
    [InlineData("""{"result":1,"value":{"marble_product_list":[]}}""", "MW006")]
    [InlineData("""{"result":1,"value":{"marble_product_list":[],"asset_info":{}}}""", "MW007")]
    public void A_bad_world_answer_leads_to_the_lobby_with_its_code(string json, string code) =>
        Assert.Equal(code, Assert.Throws<QTLAssertException>(() => MarbleWorldAnswer.Read(json, MarbleWorldShared.Instance, MarbleTreeShared.Instance)).ErrorCode);

    /// <summary>
    /// Each answer starts well and fails later: at the second list entry, at the absent asset_info,
    /// at the absent tree. Nothing may be stored before the last part has been read.
    /// </summary>
    [Theory]
    [InlineData("""{"result":1,"value":{"marble_product_list":[{"mini_game_srl":6},3],"asset_info":{"cur_money":9},"marble_tree_info":{"now_tree_lev":5}}}""")]
    [InlineData("""{"result":1,"value":{"marble_product_list":[{"mini_game_srl":6}],"marble_tree_info":{"now_tree_lev":5}}}""")]
    [InlineData("""{"result":1,"value":{"marble_product_list":[{"mini_game_srl":6}],"asset_info":{"cur_money":9}}}""")]
    public void A_world_answer_bad_in_a_later_part_keeps_the_list_the_money_and_the_tree(string json)
    {
        // A good answer comes first and leaves 17, 100 and 2, unlike the 6, 9 and 5 of the bad
        // ones, so a part stored too early would show.
        MarbleWorldAnswer.Read("""{"result":1,"value":{"marble_product_list":[{"mini_game_srl":17}],"asset_info":{"cur_money":100},"marble_tree_info":{"now_tree_lev":2}}}""",
            MarbleWorldShared.Instance, MarbleTreeShared.Instance);
        Assert.Throws<QTLAssertException>(() => MarbleWorldAnswer.Read(json, MarbleWorldShared.Instance, MarbleTreeShared.Instance));
        Assert.Equal([17, -1], MarbleWorldShared.Instance.marbleProductInfoList.Select(p => p.miniGameSrl));
        Assert.Equal((100L, 2), (GameData.assetInfo.currMoney, MarbleTreeShared.Instance.nowTreeLevel));
    }

    // A row over a viewport of the design's width, as the world's layout makes it.
    private static MarbleWorldScrollView Row()
    {
        var viewport = new SceneObject("Row", ui: true);
        viewport.RectTransform!.SizeDelta = new System.Numerics.Vector2(1280, 500);
        var grid = new SceneObject("Grid", ui: true);
        grid.Transform.SetParent(viewport.Transform, false);
        var row = viewport.AddComponent<MarbleWorldScrollView>();
        row.Content = grid.RectTransform;
        // The template, the world and the tree must be in place before InitScrollView, which makes
        // its first cells at once.
        row.cellTemplate = new Template("marbleworld/cell", MarbleWorldLayout.BuildCell);
        (row.world, row.tree) = (MarbleWorldShared.Instance, MarbleTreeShared.Instance);
        return row;
    }

    // Every cell of the row in order: its name, place, and the texts and shown parts under it.
    private static List<string> Cells(MarbleWorldScrollView row)
    {
        // Parents come before their children and inactive objects are not left out, so two rows
        // match only if their objects agree in order, name, place, visibility and text. The
        // content's size comes last, which compares the length of the rows as well.
        var lines = new List<string>();
        void Walk(Transform t)
        {
            var o = t.SceneObject;
            var text = o.GetComponent<Text>()?.Value;
            lines.Add($"{o.Name} {o.ActiveSelf} {o.RectTransform?.AnchoredPosition} {text}");
            foreach (var child in t.Children) Walk(child);
        }
        foreach (var cell in row.cellList) Walk(cell.Transform);
        lines.Add(row.Content!.SizeDelta.ToString());
        return lines;
    }

    /// <summary>
    /// The row completed at once by FinishRow is the measure for the one left to build over frames.
    /// With 7 or 3 products only CellsAtOnce cells exist right after InitScrollView; a single
    /// product is there in full.
    /// </summary>
    [Theory]
    [InlineData(7, MarbleWorldScrollView.CellsAtOnce)]
    [InlineData(3, MarbleWorldScrollView.CellsAtOnce)]
    [InlineData(1, 1)]
    public void The_row_shows_its_first_cells_at_once_and_ends_as_the_row_built_at_once(int products, int first)
    {
        var list = new[] { 6, 7, 10, 15, 16, 8, 9 }.Take(products).Select(s => Product(s)).ToList();
        var whole = Row();
        whole.InitScrollView(list);
        whole.FinishRow();
        var expected = Cells(whole);
        // Removed before the second row is made, so the frames below build one row only.
        EngineObject.DestroyImmediate(whole.SceneObject);

        var row = Row();
        row.InitScrollView(list);
        Assert.Equal(first, row.cellList.Count);
        // One frame for each product is enough to finish, even at one cell a frame.
        Frames(products);
        Assert.False(row.Building);
        Assert.Equal(expected, Cells(row));
        // A row that is filled again must drop its old cells, not add to them.
        row.InitScrollView(list.Take(1).ToList());
        Frames(1);
        Assert.Equal([6], row.cellList.Select(c => c.info.miniGameSrl));
    }

    [Fact]
    public void A_drag_finishes_the_row_before_it_moves_the_cells()
    {
        var row = Row();
        // Seven products are more than the row makes at once, so the drag below meets it half
        // built and has to complete it.
        row.InitScrollView(new[] { 6, 7, 10, 15, 16, 8, 9 }.Select(s => Product(s)).ToList());
        Assert.True(row.Building);
        row.OnBeginDrag(new PointerEventData());
        Assert.False(row.Building);
        Assert.Equal(7, row.cellList.Count);
    }
}
