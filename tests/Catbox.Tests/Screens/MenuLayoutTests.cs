namespace Catbox.Tests.Screens;

/// <summary>The main screen's menus as the player uses them: rows that do not overlap, a collection that scrolls, buttons that say what they can do.</summary>
public class MenuLayoutTests
{
    static PlayData Data => GameFixture.Data;

    static void ToMain(GameFixture f) =>
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");

    static RectF Rect(Node n) => n.Get<UIRect>()!.WorldRect;

    static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>The drawn size of a picture that keeps its aspect inside its box.</summary>
    static RectF Drawn(Image img)
    {
        var r = Rect(img.Node);
        if (img.Sprite is not { } s) return r;
        float k = MathF.Min(r.Width / s.Width, r.Height / s.Height);
        return RectF.FromCenter(r.Center, new System.Numerics.Vector2(s.Width * k, s.Height * k));
    }

    [Fact]
    public void No_ranking_row_s_cat_touches_its_place_score_or_date()
    {
        using var f = new GameFixture();
        ToMain(f);
        // Long scores with big and small cats: the widest a row gets.
        foreach (var (score, level) in new[] { (9876543, 15), (1234567, 14), (99999, 0), (8888888, 13) })
            Data.ChangeResult(score, level, new DateTime(2026, 12, 24, 23, 59, 0));
        f.Tap("MainScreen/MenuBar/Ranking");
        for (int row = 0; row < 4; row++)
        {
            var r = f.Node($"MainScreen/RankingMenu/Row {row}");
            var cat = r.Find("Cat")!.Get<Image>()!;
            if (!cat.Node.IsShown) continue;
            foreach (var label in new[] { "Place", "Score", "Date" })
            {
                var text = r.Find(label)!;
                var t = text.Get<Text>()!;
                // The text's own extent, not its box: left-aligned texts start at the box's left edge.
                var size = f.Host.UI.MeasureText(t.Value, t.Size);
                var box = Rect(text);
                float x = t.Align == TextAlign.Left ? box.X : t.Align == TextAlign.Right ? box.XMax - size.X : box.Center.X - size.X / 2;
                var extent = new RectF(x, box.Center.Y - size.Y / 2, size.X, size.Y);
                Assert.False(Overlap(Drawn(cat), extent), $"row {row}: the cat overlaps its {label} '{t.Value}'");
            }
        }
    }

    [Fact]
    public void The_cats_collection_scrolls_by_wheel_and_drag_between_its_ends_and_names_the_cats_reached()
    {
        using var f = new GameFixture();
        ToMain(f);
        Data.maxLevel = 4;
        f.Tap("MainScreen/MenuBar/Cats");
        var menu = f.Node("MainScreen/CatsMenu").Get<MenuCats>()!;
        var scroll = menu.scroll!;
        var content = menu.scrollContent!;
        f.Seconds(2); // the opening scroll to the best cat
        Assert.All(Enumerable.Range(0, 16), i =>
        {
            Assert.Equal(i <= 4, menu.names[i].IsShownSelf);
            Assert.Equal(i > 4, menu.unknowns[i].IsShownSelf);
        });
        Assert.Equal("Calico", menu.names[4].Get<Text>()!.Value);

        var view = f.Host.UI.ScreenPointOf(scroll.Node);
        float y0 = content.LocalPosition.Y;
        f.Headless.Wheel(view.X, view.Y, -2); // towards the player: further down the column
        Assert.Equal(y0 + 2 * scroll.WheelStep, content.LocalPosition.Y, 1);
        for (int i = 0; i < 30; i++) f.Headless.Wheel(view.X, view.Y, -1);
        Assert.Equal(scroll.Bottom, content.LocalPosition.Y, 1);
        // At the end the last cat is in the window.
        var last = Rect(menu.cats[15].Node);
        var window = Rect(scroll.Node);
        Assert.True(last.Y >= window.Y && last.YMax <= window.YMax, "the last cat is not in view at the end");

        // A drag downwards pulls the column back up, and stops at its top.
        f.Headless.Press(view.X, view.Y);
        for (int i = 1; i <= 40; i++) { f.Headless.Move(view.X, view.Y + i * 40); f.Step(); }
        f.Headless.Release(view.X, view.Y + 1600);
        f.Step(2);
        Assert.Equal(scroll.Top, content.LocalPosition.Y, 1);
        Assert.True(menu.IsShown, "the drag closed the menu");
    }

    [Fact]
    public void An_upgrade_out_of_reach_looks_switched_off_and_a_purchase_cheers()
    {
        using var f = new GameFixture(seedStore: s => s.Save("Gold", 5));
        ToMain(f);
        f.Tap("MainScreen/MenuBar/Upgrade");
        var list = f.Node("MainScreen/UpgradeMenu").GetInChildren<UIUpgradeList>()!;
        f.Step();
        var drop = list.btnUpgradeDrop!;
        var look = drop.Node.Get<ButtonLook>()!;
        Assert.False(drop.Interactable);
        Assert.Equal(look.disabledFace, look.face!.Color);
        Assert.Equal(Color.White, drop.DisabledTint); // no darkening on top of the grey
        Assert.True(list.btnUpgradeLevel!.Interactable);
        Assert.Equal(look.faceColor, list.btnUpgradeLevel.Node.Get<ButtonLook>()!.face!.Color);

        Assert.False(list.cheerLevel!.IsPlaying);
        f.Tap(list.btnUpgradeLevel.Node);
        Assert.Equal(1, Data.upgradeStartLevel);
        Assert.True(list.cheerLevel.IsPlaying, "a purchase showed nothing");
        f.Step(3);
        Assert.NotEqual(System.Numerics.Vector2.One, list.cheerLevel.Node.LocalScale);
        f.Seconds(UpgradeCheer.TagSeconds + 0.3f);
        Assert.False(list.cheerLevel.IsPlaying);
        Assert.Equal(System.Numerics.Vector2.One, list.cheerLevel.Node.LocalScale);

        // Gold enough again: the button takes its colour back.
        Data.ChangeGold(500);
        f.Tap("MainScreen/MenuBar/Upgrade");
        f.Tap("MainScreen/MenuBar/Upgrade");
        f.Step();
        Assert.True(drop.Interactable);
        Assert.Equal(look.faceColor, look.face.Color);
    }
}
