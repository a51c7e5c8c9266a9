/*
 * Builds the HUD on two canvases: a lower one for the progress circle and the grave clocks, which
 * track points in the world, and the main one for the joystick, money counter and cry button.
 * Build creates both canvases first and then fills them through the private methods, which share
 * the two roots and the AddImage and AddText helpers. ResetRing is called separately for each
 * grave and depends on Build having run.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>The on-screen layer: joystick area, money counter, progress circle, cry button and per-grave reset rings.</summary>
internal sealed class HudBuilder
{
    /// <summary>
    /// Other builders use these colours as well: Gold tints the grave price labels and the guide,
    /// and Teal and Gold appear on the pause menu's buttons and volume bars, so a change here shows
    /// there too.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#1E2A3A");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Berry = Color.FromHex("#5B8DEF");

    private readonly Scene scene;
    private readonly FuneralHomeContent content;

    public HudBuilder(Scene scene, FuneralHomeContent content)
    {
        this.scene = scene;
        this.content = content;
    }

    /// <summary>
    /// Null until Build has run, despite its non-null type; Root reads it and throws before then.
    /// </summary>
    public Canvas Canvas { get; private set; } = null!;

    public Transform Root => Canvas.Transform;

    /// <summary>The one countdown circle of the desk and the graves.</summary>
    public ProgressCircleUI ProgressCircle { get; private set; } = null!;

    /// <summary>Circles and rings that follow points in the world: drawn beneath the HUD, so they never cover the counter.</summary>
    public Transform WorldRoot { get; private set; } = null!;

    public Canvas Build(Transform parent)
    {
        // Both canvases come before the four calls below: the progress circle is parented to
        // WorldRoot, the other three elements to Root.
        var world = scene.CreateObject("World Hud", parent).AddComponent<Canvas>();
        world.SortOrder = -1;
        UiRect.Of(world.SceneObject);
        WorldRoot = world.Transform;
        Canvas = scene.CreateObject("Hud", parent).AddComponent<Canvas>();
        UiRect.Of(Canvas.SceneObject);
        BuildJoystick();
        BuildCounter();
        BuildProgressCircle();
        BuildCryButton();
        return Canvas;
    }

    /// <summary>
    /// A clock over a grave while it waits to clear: a ring that fills round a clock face, and the seconds left under
    /// it. Returns the ring's fill, which the grave drives.
    /// </summary>
    public Image ResetRing(Transform grave)
    {
        // Three discs make the clock: 124 for the dark backing, 110 for the fill and 78 for the
        // face on top. The fill therefore shows as a ring 16 wide, with a rim 7 wide outside it.
        var ring = AddImage("Reset Clock", WorldRoot, new Vector2(0.5f), Vector2.Zero, new Vector2(124f), Ink.WithAlpha(0.8f));
        ring.Shape = ImageShape.Ellipse;
        // Every image of the clock opts out of raycasts, so none of them takes a touch meant for
        // the joystick.
        ring.RaycastTarget = false;
        var fill = AddImage("Fill", ring.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(110f), Teal);
        fill.Shape = ImageShape.Ellipse;
        fill.FillMethod = FillMethod.Radial360;
        fill.RaycastTarget = false;
        var face = AddImage("Face", ring.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(78f), Color.FromHex("#FFF6E5"));
        face.Shape = ImageShape.Ellipse;
        face.RaycastTarget = false;
        // Hands at three o'clock, and a hub.
        AddImage("Minute Hand", face.Transform, new Vector2(0.5f), new Vector2(0f, 14f), new Vector2(7f, 30f), Ink).RaycastTarget = false;
        // Both hands start 1 unit behind the centre: 24 long and shifted by 11, this one spans -1
        // to 23. The hub covers the joint.
        AddImage("Hour Hand", face.Transform, new Vector2(0.5f), new Vector2(11f, 0f), new Vector2(24f, 7f), Ink).RaycastTarget = false;
        var hub = AddImage("Hub", face.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(12f), Ink);
        hub.Shape = ImageShape.Ellipse;
        hub.RaycastTarget = false;
        var seconds = AddText("Seconds", ring.Transform, "", 46f, Color.White);
        seconds.Rect.Place(new Vector2(0.5f), new Vector2(0f, -92f), new Vector2(160f, 56f));
        seconds.OutlineWidth = 5f;
        seconds.OutlineColor = Ink;
        // The clock is not a child of the grave, so this component ties it to the site, at a point
        // 1.6 up and 1.6 along Z.
        ring.SceneObject.AddComponent<ScreenFollower>(f =>
        {
            f.target = grave;
            f.worldOffset = new Vector3(0f, 1.6f, 1.6f);
        });
        // The clock shows only while its fill does.
        ring.SceneObject.AddComponent<ShowWhileFilled>(s => s.fill = fill);
        // Gets the same fill that the method returns to the grave, so the ring, its visibility and
        // the countdown all hang on one image.
        ring.SceneObject.AddComponent<ResetCountdown>(c =>
        {
            c.site = grave;
            c.fill = fill;
            c.label = seconds;
        });
        return fill;
    }

    private void BuildJoystick()
    {
        // The whole screen takes the finger; the circle and dot only show where it went down.
        var area = AddImage("Joystick", Root, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, Color.Clear);
        area.Rect.Stretch();
        var circle = AddImage("Circle", area.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(300f), Color.White.WithAlpha(0.35f));
        circle.Shape = ImageShape.Ellipse;
        circle.RaycastTarget = false;
        // A child of the circle, so its position is relative to the circle and it moves along with
        // it.
        var dot = AddImage("Dot", circle.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(130f), Color.White.WithAlpha(0.95f));
        dot.Shape = ImageShape.Ellipse;
        dot.RaycastTarget = false;
        area.SceneObject.AddComponent<Joystick>(j =>
        {
            j.maxDistance = content.Joystick.MaxDistance;
            j.circleImage = circle;
            j.dotImage = dot;
        });
    }

    private void BuildCounter()
    {
        var panel = scene.CreateObject("Money", Root);
        UiRect.Of(panel).Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(470f, 130f));
        // Opaque, so nothing of the world shows through the counter.
        var pill = AddImage("Pill", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(470f, 130f), Ink);
        pill.Shape = ImageShape.RoundedRectangle;
        pill.CornerRadius = 65f;
        pill.RaycastTarget = false;
        // The note under a white margin and a dark rim: the copies that fly to the counter read over green grass.
        var icon = AddImage("Money Icon", panel.Transform, new Vector2(0.5f), content.Income.IconPoint.ToVector2(),
            new Vector2(166f, 94f), Ink);
        icon.Shape = ImageShape.RoundedRectangle;
        icon.CornerRadius = 12f;
        icon.RaycastTarget = false;
        // Icon, margin and note shrink by 10 each time, from 166 by 94 to 146 by 74, leaving a
        // border 5 wide per layer. They are nested so that one object carries the entire note.
        var margin = AddImage("Margin", icon.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(156f, 84f), Color.White);
        margin.Shape = ImageShape.RoundedRectangle;
        margin.CornerRadius = 8f;
        margin.RaycastTarget = false;
        var note = AddImage("Note", icon.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(146f, 74f), Color.White);
        note.Texture = MoneyProps.NoteTexture(scene);
        note.RaycastTarget = false;
        var amount = AddText("Amount", pill.Transform, "0", 72f, Color.White);
        amount.Rect.Place(new Vector2(0.5f), new Vector2(60f, 0f), new Vector2(300f, 110f));
        amount.OutlineWidth = 3f;
        amount.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        amount.ShrinkToFit = true;
        // Takes the icon and the starting sum but no reference to the amount text; check how
        // IncomeUI reaches it before moving or renaming that child of the pill.
        pill.SceneObject.AddComponent<IncomeUI>(i =>
        {
            i.moneyIcon = icon.SceneObject;
            i.startingIncome = content.Income.StartingIncome;
        });
        // Below the counter, clear of its edge, large and thickly outlined so it reads over any ground.
        var pop = AddText("Pay Pop", panel.Transform, "+0", 84f, Gold);
        // The counter ends 65 below its middle and this box starts at 100, so 35 units stay free
        // between them.
        pop.Rect.Place(new Vector2(0.5f), new Vector2(60f, -150f), new Vector2(320f, 100f));
        pop.OutlineWidth = 7f;
        pop.OutlineColor = Ink;
        panel.AddComponent<IncomePop>(p =>
        {
            p.label = pop;
            p.counter = panel.Transform;
        });
    }

    private void BuildProgressCircle()
    {
        // Layered like the grave clock: a 136 fill under a 92 hole shows as a ring 22 wide. The
        // hole is translucent, so the fill still tints the middle.
        var back = AddImage("Progress Circle", WorldRoot, new Vector2(0.5f), Vector2.Zero, new Vector2(150f), Ink.WithAlpha(0.5f));
        back.Shape = ImageShape.Ellipse;
        back.RaycastTarget = false;
        var fill = AddImage("Fill", back.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(136f), Gold);
        fill.Shape = ImageShape.Ellipse;
        fill.FillMethod = FillMethod.Radial360;
        fill.RaycastTarget = false;
        var hole = AddImage("Hole", back.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(92f), Ink.WithAlpha(0.7f));
        hole.Shape = ImageShape.Ellipse;
        hole.RaycastTarget = false;
        back.SceneObject.AddComponent<ShowWhileFilled>(s => s.fill = fill);
        // The circle's own transform follows the world point; the fill is what the desk and grave drive.
        ProgressCircle = back.SceneObject.AddComponent<ProgressCircleUI>(c => c.circleFill = fill);
    }

    private void BuildCryButton()
    {
        // Bar and button are both anchored to the bottom edge. The button's top lies at 465 and
        // the bar's lower side at 532, which leaves 67 between them.
        var bar = AddImage("Cry Bar", Root, new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(620f, 56f), Ink.WithAlpha(0.7f));
        bar.Shape = ImageShape.RoundedRectangle;
        bar.CornerRadius = 28f;
        bar.RaycastTarget = false;
        var fill = AddImage("Fill", bar.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 40f), Berry);
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 20f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        // Unlike the bar and the face, it keeps its raycast target, because the hold is received
        // on this object. The face on top opts out so that it does not take the press.
        var button = AddImage("Cry Button", Root, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(330f), Color.White);
        button.Shape = ImageShape.Ellipse;
        var face = AddImage("Face", button.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(300f), Berry);
        face.Shape = ImageShape.Ellipse;
        face.RaycastTarget = false;
        var label = AddText("Label", face.Transform, "HOLD\nTO CRY", 58f, Color.White);
        label.Rect.Stretch();
        label.OutlineWidth = 3f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
        button.SceneObject.AddComponent<CryButton>(c =>
        {
            c.cryProgressBar = bar.Transform;
            c.fill = fill;
            c.cryTime = content.CryButton.CryTime;
            c.downScaleValue = content.CryButton.DownScaleValue;
        });
        button.SceneObject.AddComponent<CryButtonHolds>();
    }

    /// <summary>
    /// Returns the image with its shape and raycast setting untouched. Callers must turn
    /// RaycastTarget off for decoration, or it can take touches meant for the joystick or the cry
    /// button.
    /// </summary>
    private Image AddImage(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = scene.CreateObject(name, parent);
        UiRect.Of(o).Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Gives the rect no position or size, so each caller has to follow with Place or Stretch.
    /// </summary>
    private Text AddText(string name, Transform parent, string text, float size, Color color)
    {
        var o = scene.CreateObject(name, parent);
        UiRect.Of(o);
        var label = o.AddComponent<Text>();
        label.Content = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = true;
        label.Alignment = TextAlignment.MiddleCenter;
        return label;
    }
}
