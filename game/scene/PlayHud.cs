using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>The play screen's canvas: touch pad, score bar, preview strip, combo panel, drop counters, drop-over countdown.</summary>
public static class PlayHud
{
    // The drop counters' node names, made once rather than at every scene load.
    static readonly string[] CounterNames = [.. Enumerable.Range(0, Layout.DropCounterImages).Select(i => "Drop " + i)];

    /// <summary>Builds the canvas and gives the controller its touch pad, drop label and floating texts.</summary>
    public static Node Build(Node parent, ArtLibrary art, GameManager game, Popup pausePopup)
    {
        var canvas = UIKit.Canvas(parent, "PlayScreen", sortOrder: 1);
        canvas.Hide();

        // The touch pad covers the box from the floor up; it comes first so every control is above it.
        var padNode = UIKit.Box(canvas, "TouchPad", new Vector2(720, 1400), new Vector2(0, Layout.FloorTop + 700));
        // While nothing covers it, the keys and the pad aim and drop (PlayActions) instead of moving a focus.
        var pad = padNode.Add(new TouchSurface { ClaimsActions = true });
        pad.OnPress += _ => game.TouchDown();
        pad.OnRelease += _ => game.TouchUp();
        padNode.Hide();

        var gainGroup = canvas.AddChild("Gains");

        // Score bar at the top: score in the middle, best below it, pause on the right.
        var top = UIKit.Box(canvas, "TopBar", new Vector2(720, 150), new Vector2(0, 0), anchor: new Vector2(0.5f, 1));
        UIKit.Panel(top, "ScorePill", new Vector2(220, 96), new Vector2(0, 10), Layout.Cream, radius: 40);
        var score = UIKit.Label(top, "Score", "0", 60, new Vector2(0, 16), Layout.Ink, bold: true, box: new Vector2(210, 70));
        var best = UIKit.Label(top, "Best", "Best 0", 26, new Vector2(0, -52), Layout.InkSoft, box: new Vector2(300, 34), localize: false);
        var pause = UIKit.Button(top, "Pause", new Vector2(84, 84), new Vector2(295, 10), Layout.Yellow,
            pausePopup.PauseGame,
            icon: art["ui/icon/pause"]);

        // The preview strip: the cat below, at and above the game level, on a pill like the score's so
        // it reads as part of the game, with the plain cat pictures as big as the pill allows.
        UIKit.Panel(top, "StripPill", new Vector2(240, 96), new Vector2(-238, 10), Layout.Cream, radius: 40);
        var stripNode = UIKit.Box(top, "NextBubble", new Vector2(240, 80), new Vector2(-236, 12));
        Image Slot(string name)
        {
            var img = UIKit.Picture(stripNode, name, art.Cat1[0], Vector2.Zero, new Vector2(76, 76));
            img.Node.LocalScale = Vector2.Zero;
            return img;
        }
        var prev = Slot("Prev");
        var current = Slot("Current");
        var next = Slot("Next");
        stripNode.Add(new NextBubble { imgPrev = prev, imgCurrent = current, imgNext = next, pictures = art.Cat1 });

        // The combo panel follows the merge that opened it.
        // The combo panel is placed at the merge; its card floats above that point, kept on screen.
        var combo = UIKit.Box(canvas, "ComboPanel", new Vector2(170, 90), Vector2.Zero);
        var card = UIKit.Box(combo, "Card", new Vector2(170, 90), new Vector2(0, 110));
        card.Add<StayOnScreen>();
        UIKit.Panel(card, "Bg", new Vector2(170, 90), Vector2.Zero, Layout.Yellow, radius: 30);
        UIKit.Label(card, "Title", "COMBO", 22, new Vector2(0, 26), Layout.Ink, bold: true, box: new Vector2(160, 28));
        var comboCount = UIKit.Label(card, "Count", "1", 44, new Vector2(0, -4), Layout.Ink, bold: true, box: new Vector2(160, 50));
        var sliderNode = UIKit.Box(card, "Timer", new Vector2(130, 10), new Vector2(0, -32));
        var slider = sliderNode.Add(new Slider { FillColor = Color.Hex("#ff7f50"), TrackColor = Color.Hex("#fff1d6") });
        slider.Value = 1;
        combo.Hide();

        // Drop counters (paw prints) on a line below the floor; the count beside them.
        var line = UIKit.Box(canvas, "Lines", new Vector2(720, 8), new Vector2(0, Layout.LineBarY + 640), anchor: new Vector2(0.5f, 0));
        var lineL = UIKit.Panel(line, "LineL", new Vector2(368, 8), new Vector2(0, 0), Layout.InkSoft.WithAlpha(0.5f), radius: 4, anchor: new Vector2(0, 0.5f), edge: false);
        var lineR = UIKit.Panel(line, "LineR", new Vector2(368, 8), new Vector2(0, 0), Layout.InkSoft.WithAlpha(0.5f), radius: 4, anchor: new Vector2(1, 0.5f), edge: false);
        var row = UIKit.Box(canvas, "DropCounters", new Vector2(700, 34), new Vector2(0, Layout.DropCounterY + 640), anchor: new Vector2(0.5f, 0));
        row.Add(new RowLayout { Spacing = 27 });
        var counters = new Image[Layout.DropCounterImages];
        for (int i = 0; i < counters.Length; i++)
            counters[i] = UIKit.Picture(row, CounterNames[i], art["ui/paw"], Vector2.Zero, new Vector2(26, 26));
        var dropText = UIKit.Label(canvas, "DropCount", "0", 30, new Vector2(-300, Layout.DropCounterY + 600), Layout.Ink,
            anchor: new Vector2(0.5f, 0), bold: true, box: new Vector2(80, 36));

        // The drop-over countdown over the box.
        // The drop-over countdown over the box: a pulsing veil behind a solid number.
        var overNode = UIKit.Box(canvas, "DropOver", new Vector2(420, 260), new Vector2(0, 20));
        var overGroup = overNode.Add<Group>();
        overGroup.BlocksInput = false;
        UIKit.Panel(overNode, "Bg", new Vector2(420, 260), Vector2.Zero, Color.Hex("#ff8f7a"), radius: 40, edge: false);
        var timer = UIKit.Label(canvas, "DropOverTimer", " ", 110, new Vector2(0, 0), Color.Hex("#e0524d"), bold: true, box: new Vector2(300, 130));
        var caption = UIKit.Box(canvas, "DropOverCaption", new Vector2(400, 260), Vector2.Zero);
        caption.Add<Group>().BlocksInput = false;
        caption.Add(new ShowWithText { text = timer });
        UIKit.Label(caption, "Title", "No drops left!", 34, new Vector2(0, 100), Layout.Ink, bold: true, box: new Vector2(400, 44));
        UIKit.Label(caption, "Hint", "A merge gives one back", 24, new Vector2(0, -85), Layout.InkSoft, box: new Vector2(400, 30));
        overGroup.Alpha = 0;

        canvas.Add(new UIPlay
        {
            btnPause = pause.Node,
            nextBubble = stripNode,
            textBestScore = best,
            textPlayScore = score,
            newTextTemplate = PieceTemplates.NewLevelBanner(art),
            comboPanel = combo,
            TextComboCount = comboCount,
            sliderCombo = slider,
            imgDropCounts = counters,
            sprDropEnable = art["ui/paw"],
            sprDropDisable = art["ui/paw_empty"],
            textDropOverTimer = timer,
            imgDropOver = overGroup,
            imgLineL = lineL,
            imgLineR = lineR,
        });
        game.gainGroup = gainGroup;
        game.gainTemplate = PieceTemplates.Gain();
        game.TouchPad = padNode;
        game.textDropCount = dropText;
        return canvas;
    }
}
