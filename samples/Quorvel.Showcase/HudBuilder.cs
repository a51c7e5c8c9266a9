/*
 * Creates the showcase's screen layer in code and returns handles to the parts that others update
 * or listen to. Build makes the canvas, then the joystick, the top bar with its texts, the hint
 * and finally the game-over screen, all under the canvas root. The two private methods each build
 * one self-contained branch and wire its components to each other. Several texts start empty or
 * with a placeholder, because their content depends on the game and is filled in through the
 * returned record.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel;
using Quorvel.Template;
using Quorvel.UI;
using static Quorvel.Showcase.UiKit;

namespace Quorvel.Showcase;

/// <summary>What the showcase's screen layer is made of.</summary>
internal sealed record ShowcaseHud(
    Canvas Canvas,
    Button MenuButton,
    Text LevelTitle,
    Text LevelName,
    Text Score,
    GameOverUI GameOver,
    CanvasGroupVisibility GameOverVisibility,
    Text GameOverDetail,
    Image GameOverBadge,
    Text GameOverBadgeText);

/// <summary>Builds the top bar, the joystick visual and the game-over screen.</summary>
internal sealed class HudBuilder(Scene scene, ShowcaseTuning tuning)
{
    /// <summary>
    /// The joystick data must be the same object that the movement input reads, since it is passed
    /// on as it is and not copied here.
    /// </summary>
    public ShowcaseHud Build(Transform parent, VirtualJoyStickSharedData joystick)
    {
        var canvas = scene.CreateObject("Hud", parent).AddComponent<Canvas>();
        var root = canvas.Transform;
        UiRect.Of(canvas.SceneObject);

        BuildJoystick(root, joystick);
        // A corner of 75 is half the bar's height of 150, which rounds the ends into half circles.
        // The score pill follows the same rule with 58 for a height of 116.
        var bar = Image(scene, "Top Bar", root, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(1040f, 150f),
            ShowcaseLook.Ink.WithAlpha(0.82f), corner: 75f);
        var menuButton = Button(scene, "Menu Button", bar.Transform, new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(120f), ShowcaseLook.Gold,
            "", shape: ImageShape.Ellipse);
        // Draws the menu icon as three strips at heights -22, 0 and 22. Each is 11 high, so the
        // gaps between them are 11 as well.
        for (int i = -1; i <= 1; i++)
        {
            Image(scene, "Bar", menuButton.Transform, Centre, new Vector2(0f, i * 22f), new Vector2(56f, 11f), ShowcaseLook.Ink, corner: 5f);
        }
        var title = Label(scene, "Level Title", bar.Transform, "YARD", 50f, ShowcaseLook.Cream);
        title.Rect.Place(Centre, new Vector2(-30f, 28f), new Vector2(560f, 64f));
        var name = Label(scene, "Level Name", bar.Transform, "", 38f, ShowcaseLook.Gold, bold: false);
        name.Rect.Place(Centre, new Vector2(-30f, -30f), new Vector2(560f, 50f));
        var scorePill = Image(scene, "Score", bar.Transform, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(240f, 116f),
            ShowcaseLook.PanelLight, corner: 58f);
        var score = Label(scene, "Score Text", scorePill.Transform, "WON 0\nLOST 0", 34f, ShowcaseLook.Cream);
        var hint = Label(scene, "Hint", root, "Drag anywhere to run to the EXIT. Keep out of the guard's circle!", 36f,
            ShowcaseLook.Cream.WithAlpha(0.9f), bold: false);
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1000f, 60f));
        hint.OutlineWidth = 3f;
        hint.OutlineColor = new Color(0f, 0f, 0f, 0.5f);

        var (gameOver, visibility, detail, badge, badgeText) = BuildGameOver(root);
        return new ShowcaseHud(canvas, menuButton, title, name, score, gameOver, visibility, detail, badge, badgeText);
    }

    /// <summary>
    /// The stick and its visual are linked by sharing one data object, so both must be given the
    /// same instance.
    /// </summary>
    private void BuildJoystick(Transform root, VirtualJoyStickSharedData joystick)
    {
        var o = Stretch(scene, "Joystick", root).SceneObject;
        o.AddComponent<VirtualJoyStick>(j => j.data = joystick);
        // The sizes follow the drag distance so that the picture matches the reach of the stick:
        // for a DragSize of 100 the base is 240 across and the rim 220, leaving a border of 10.
        var baseImage = Image(scene, "Joystick Base", o.Transform, Vector2.Zero, Vector2.Zero, new Vector2(joystick.DragSize * 2.4f),
            Color.White.WithAlpha(0.28f), ImageShape.Ellipse);
        Image(scene, "Rim", baseImage.Transform, Centre, Vector2.Zero, new Vector2(joystick.DragSize * 2.2f), ShowcaseLook.Ink.WithAlpha(0.22f),
            ImageShape.Ellipse);
        // The knob is a child of the full-screen object and not of the base, so each image can be
        // placed without moving the other.
        var knob = Image(scene, "Joystick Knob", o.Transform, Vector2.Zero, Vector2.Zero, new Vector2(130f), Color.White.WithAlpha(0.92f),
            ImageShape.Ellipse);
        o.AddComponent<VirtualJoyStickVisual>(v =>
        {
            v.data = joystick;
            v.mouseDownImage = baseImage;
            v.mouseCurrImage = knob;
        });
    }

    /// <summary>
    /// Nests a full-screen panel inside a screen object. The screen carries the canvas group and
    /// the logic components, while the panel holds everything visible and is what the visibility
    /// component receives as its container.
    /// </summary>
    private (GameOverUI, CanvasGroupVisibility, Text, Image, Text) BuildGameOver(Transform root)
    {
        var screen = Stretch(scene, "Game Over", root).SceneObject;
        var group = screen.AddComponent<CanvasGroup>();
        var panel = Stretch(scene, "Game Over Panel", screen.Transform);
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = ShowcaseLook.Ink.WithAlpha(0.55f);
        // The menu button above stays reachable while the card is up.
        dim.RaycastTarget = false;
        // Unlike the dimmed backdrop, the card asks to catch the pointer, so a press on it does
        // not fall through to what lies behind.
        var card = Image(scene, "Card", panel.Transform, Centre, new Vector2(0f, 40f), new Vector2(880f, 820f), ShowcaseLook.Panel, corner: 64f,
            catchesPointer: true);
        var badge = Image(scene, "Badge", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(230f), ShowcaseLook.Teal,
            ImageShape.Ellipse);
        var badgeText = Label(scene, "Badge Text", badge.Transform, "WIN", 64f, Color.White);
        var title = Label(scene, "Title", card.Transform, "", 96f, ShowcaseLook.Cream);
        title.Rect.Place(Centre, new Vector2(0f, 150f), new Vector2(800f, 130f));
        var detail = Label(scene, "Detail", card.Transform, "", 44f, ShowcaseLook.Muted, bold: false);
        detail.Rect.Place(Centre, new Vector2(0f, 10f), new Vector2(800f, 130f));
        // The row is 800 wide and its content takes 340 + 60 + 340 = 740, which leaves 30 free on
        // either side when centred. Wider buttons or spacing must stay within that.
        var row = Rect(scene, "Buttons", card.Transform, Centre, new Vector2(0f, -230f), new Vector2(800f, 160f));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 60f;
            h.ChildAlignment = TextAlignment.MiddleCenter;
        });
        // Both buttons are given the same centre position, because the layout group on the row is
        // what spreads them apart.
        var replay = Button(scene, "Replay", row.Transform, Centre, Vector2.Zero, new Vector2(340f, 150f), ShowcaseLook.Coral, "REPLAY", 56f);
        var next = Button(scene, "Next", row.Transform, Centre, Vector2.Zero, new Vector2(340f, 150f), ShowcaseLook.Teal, "NEXT", 56f);
        // This comes after the group and the panel because it takes references to both; the fade
        // time comes from the tuning.
        var visibility = screen.AddComponent<CanvasGroupVisibility>(v =>
        {
            v._CanvasGroup = group;
            v._Container = panel;
            v._AnimationTime = tuning.GameOverFadeSeconds;
        });
        var gameOver = screen.AddComponent<GameOverUI>(g =>
        {
            g.replayButton = replay;
            g.nextButton = next;
            g.title = title;
        });
        _ = visibility;
        return (gameOver, visibility, detail, badge, badgeText);
    }
}
