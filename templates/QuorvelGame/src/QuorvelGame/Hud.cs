/*
 * Builds the screen layer in code and returns its parts in a Hud record, which GameScene wires to
 * the presenters. HudBuilder.Build makes the canvas, then the joystick, the top bar and labels,
 * and the game-over screen. Small helpers do the repeated work: Rect and Stretch create placed
 * objects, Image and Label put graphics on them, and Button combines both. Most texts start empty,
 * because HudPresenter and the game-over component fill them during play.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel;
using Quorvel.Template;
using Quorvel.UI;

namespace QuorvelGame;

/// <summary>What the screen layer is made of.</summary>
public sealed record Hud(
    Canvas Canvas,
    Text LevelTitle,
    Text Timer,
    Text Score,
    Text Hint,
    Text Banner,
    GameOverUI GameOver,
    CanvasGroupVisibility GameOverVisibility,
    Text GameOverDetail);

/// <summary>Builds the top bar, the hint, the joystick and the game-over screen.</summary>
internal sealed class HudBuilder(Scene scene)
{
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>Seconds the game-over screen takes to fade in or out.</summary>
    public const float FadeSeconds = 0.35f;

    /// <summary>
    /// The joystick data must be the instance the levels read, or drags on the screen would not
    /// reach the worker.
    /// </summary>
    public Hud Build(Transform parent, VirtualJoyStickSharedData joystick)
    {
        var canvas = scene.CreateObject("Hud", parent).AddComponent<Canvas>();
        var root = canvas.Transform;
        // Stretches over the whole canvas, which is what lets the player drag anywhere.
        BuildJoystick(root, joystick);

        // The corner radius of 75 is half the height of 150, which rounds the ends fully; change
        // the two together.
        var bar = Image("Top Bar", root, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(1020f, 150f), GameLook.Ink.WithAlpha(0.85f), 75f);
        var title = Label("Level Title", bar.Transform, "", 46f, GameLook.Cream);
        // Shifted left of the bar's centre to leave the right end to the timer.
        title.Rect.Place(Centre, new Vector2(-110f, 0f), new Vector2(700f, 110f));
        var timer = Label("Timer", bar.Transform, "", 52f, GameLook.Gold);
        timer.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(220f, 110f));
        // A child of the canvas, not of the bar, so it has no panel behind it and relies on its
        // outline to stand out from the yard.
        var score = Label("Score", root, "", 38f, GameLook.Cream);
        score.Rect.Place(new Vector2(1f, 1f), new Vector2(-170f, -210f), new Vector2(300f, 60f));
        score.OutlineWidth = 3f;
        score.OutlineColor = new Color(0f, 0f, 0f, 0.5f);
        // Starts with the very constant HudPresenter falls back to, which suits its comparison by
        // reference.
        var hint = Label("Hint", root, HudPresenter.DefaultHint, 40f, GameLook.Cream, bold: false);
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(980f, 130f));
        hint.OutlineWidth = 3f;
        hint.OutlineColor = new Color(0f, 0f, 0f, 0.5f);

        // HudPresenter hides this when created and later drives its scale and alpha, but never its
        // text, so the wording is settled here.
        var banner = Label("Banner", root, "GO!", 200f, GameLook.Gold);
        banner.Rect.Place(Centre, new Vector2(0f, 250f), new Vector2(900f, 260f));
        banner.OutlineWidth = 8f;
        banner.OutlineColor = GameLook.Ink;

        var (gameOver, visibility, detail) = BuildGameOver(root);
        return new Hud(canvas, title, timer, score, hint, banner, gameOver, visibility, detail);
    }

    /// <summary>
    /// The input component and its visual share one data object: the first handles the drag and the
    /// second draws from the same state.
    /// </summary>
    private void BuildJoystick(Transform root, VirtualJoyStickSharedData joystick)
    {
        var o = Stretch("Joystick", root).SceneObject;
        o.AddComponent<VirtualJoyStick>(j => j.data = joystick);
        // The base scales with the drag size: 160 gives a circle 384 across. Neither image catches
        // the pointer, so they do not take presses from the joystick beneath them.
        var knobBase = Image("Joystick Base", o.Transform, Vector2.Zero, Vector2.Zero, new Vector2(joystick.DragSize * 2.4f),
            Color.White.WithAlpha(0.3f), shape: ImageShape.Ellipse);
        var knob = Image("Joystick Knob", o.Transform, Vector2.Zero, Vector2.Zero, new Vector2(130f), Color.White.WithAlpha(0.9f),
            shape: ImageShape.Ellipse);
        o.AddComponent<VirtualJoyStickVisual>(v =>
        {
            v.data = joystick;
            v.mouseDownImage = knobBase;
            v.mouseCurrImage = knob;
        });
    }

    /// <summary>
    /// The components sit on the outer screen object and the visible parts in a child panel, so the
    /// panel can be switched off without switching off what controls it.
    /// </summary>
    private (GameOverUI, CanvasGroupVisibility, Text) BuildGameOver(Transform root)
    {
        var screen = Stretch("Game Over", root).SceneObject;
        var group = screen.AddComponent<CanvasGroup>();
        var panel = Stretch("Game Over Panel", screen.Transform);
        // Added directly instead of through the Image helper, so its shape and pointer handling
        // keep the component's defaults.
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = GameLook.Ink.WithAlpha(0.55f);
        var card = Image("Card", panel.Transform, Centre, new Vector2(0f, 60f), new Vector2(860f, 700f), GameLook.Panel, 60f, catchesPointer: true);
        var title = Label("Title", card.Transform, "", 92f, GameLook.Cream);
        title.Rect.Place(Centre, new Vector2(0f, 200f), new Vector2(780f, 130f));
        var detail = Label("Detail", card.Transform, "", 44f, GameLook.Muted, bold: false);
        detail.Rect.Place(Centre, new Vector2(0f, 40f), new Vector2(780f, 150f));
        var row = Rect("Buttons", card.Transform, Centre, new Vector2(0f, -190f), new Vector2(780f, 150f));
        // The group sets the buttons side by side, since both are created at the same centre
        // point. Two of 330 and a gap of 60 take 720 of the row's 780, so a third would not fit.
        row.SceneObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 60f;
            h.ChildAlignment = TextAlignment.MiddleCenter;
        });
        var replay = Button("Replay", row.Transform, GameLook.Coral, "REPLAY");
        var next = Button("Next", row.Transform, GameLook.Teal, "NEXT");
        #region game-over-fade
        var visibility = screen.AddComponent<CanvasGroupVisibility>(v =>
        {
            v._CanvasGroup = group;
            v._Container = panel;
            v._AnimationTime = FadeSeconds;
        });
        #endregion
        // Gets the title but not the detail text, which goes back to the caller for HudPresenter
        // to write.
        var gameOver = screen.AddComponent<GameOverUI>(g =>
        {
            g.replayButton = replay;
            g.nextButton = next;
            g.title = title;
        });
        return (gameOver, visibility, detail);
    }

    private UiRect Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiRect.Of(scene.CreateObject(name, parent)).Place(anchor, position, size);

    private UiRect Stretch(string name, Transform parent) => UiRect.Of(scene.CreateObject(name, parent)).Stretch();

    /// <summary>
    /// Pointer catching is off unless asked for, so decoration does not block the full-screen
    /// joystick; pass true for anything that must take a press.
    /// </summary>
    private Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 36f,
        ImageShape shape = ImageShape.RoundedRectangle, bool catchesPointer = false)
    {
        var image = Rect(name, parent, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = corner;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>
    /// Fills its parent until the caller places it, as the button captions rely on. With
    /// ShrinkToFit on, the font size is an upper limit, so a long level title gets smaller instead
    /// of spilling out.
    /// </summary>
    private Text Label(string name, Transform parent, string content, float size, Color color, bool bold = true)
    {
        var text = Stretch(name, parent).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAlignment.MiddleCenter;
        text.ShrinkToFit = true;
        return text;
    }

    /// <summary>
    /// The face has to catch the pointer for the button to be pressed. Its radius of 70 is half the
    /// height of 140, giving round ends.
    /// </summary>
    private Button Button(string name, Transform parent, Color color, string caption)
    {
        var face = Image(name, parent, Centre, Vector2.Zero, new Vector2(330f, 140f), color, 70f, catchesPointer: true);
        var label = Label("Caption", face.Transform, caption, 54f, Color.White);
        label.OutlineWidth = 2f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.25f);
        return face.SceneObject.AddComponent<Button>();
    }
}
