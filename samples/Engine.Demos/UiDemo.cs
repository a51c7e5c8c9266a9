/*
 * Builds a canvas of sample widgets over a small 3D backdrop and keeps it moving. UiDemo.Build
 * creates the backdrop, labels, widgets, sound and note template, then passes the parts that
 * change to UiDemoDriver.Setup, which has to happen before the driver's first frame. From then on
 * the driver updates fills, texts and flying notes on each frame. It finds the coin icon and the
 * percent text by their place in the hierarchy, so the builders' child order matters to it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Cameras;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Demos;

/// <summary>
/// A test canvas that shows every kind of UI element: a money counter with icon, a radial progress circle,
/// a big round hold button with its bar, a faded panel with a column layout, flying bank notes (a texture),
/// and world labels over 3D points. Clicking the button plays the coin sound; holding it fills the bar.
/// </summary>
internal static class UiDemo
{
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color GoldDark = Color.FromHex("#D9901A");
    private static readonly Color Ink = Color.FromHex("#1E2A3A");
    private static readonly Color Panel = Color.FromHex("#23324A");
    private static readonly Color Teal = Color.FromHex("#2EC4B6");
    private static readonly Color Berry = Color.FromHex("#5B8DEF");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 9f, -11f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 2f));
        BuildBackdrop(scene);
        // Each label shares the x and z of a prop in the backdrop and floats 0.6 above its top:
        // the signs end at 0.9 and the desk at 0.8.
        AddWorldLabel(scene, "Stall A", new Vector3(-1.9f, 1.5f, 2.1f), "$150", Gold);
        AddWorldLabel(scene, "Stall B", new Vector3(1.9f, 1.5f, 2.1f), "$400", Gold);
        AddWorldLabel(scene, "Entrance", new Vector3(0f, 1.4f, -1.2f), "Entrance", Cream);

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var root = canvas.Transform;
        var coinSound = CoinSound();
        var speaker = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        speaker.OutputGroup = scene.Audio.Mixer.FindGroup("FX");

        var counter = BuildMoneyCounter(scene, root);
        var progress = BuildProgressCircle(scene, root);
        var panel = BuildPanel(scene, root);
        var (button, bar) = BuildCryButton(scene, root);
        var note = BuildBankNoteTemplate(scene);

        var driver = scene.CreateObject("Demo").AddComponent<UiDemoDriver>();
        driver.Setup(counter, progress, bar, button, panel, note, root, speaker, coinSound);
    }

    /// <summary>Two quick rising square-ish notes.</summary>
    private static AudioClip CoinSound()
    {
        var s = new Synth(0.35);
        s.Tone(0.0, 0.07, 1174.66, 0.5, Synth.SoftSquare, 0.002, 0.15);
        // The second note begins at 0.06, just before the first is over at 0.07, so there is no
        // gap between them.
        s.Tone(0.06, 0.28, 1567.98, 0.5, Synth.SoftSquare, 0.002, 0.1);
        return s.ToClip("Coin", 0.8f);
    }

    /// <summary>A lawn, two stall signs and a desk, so the world labels stand on something.</summary>
    private static void BuildBackdrop(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(52f, -38f, 0f);
        sun.AddComponent<DirectionalLight>();
        var grass = new Material("Lawn", Color.White, TextureFactory.Grass()) { MainTextureScale = new Vector2(9f, 9f) };
        var granite = new Material("Granite", Color.FromHex("#9AA3AD"));
        var wood = new Material("Desk", Color.White, TextureFactory.Wood(tint: Color.FromHex("#5C3A24")));
        Prop(scene, "Lawn", PrimitiveMeshes.CreatePlane(40f, 40f), grass, Vector3.Zero, Vector3.One);
        Prop(scene, "Sign", PrimitiveMeshes.Get(PrimitiveShape.Box), granite, new Vector3(-1.9f, 0.45f, 2.1f), new Vector3(0.9f, 0.9f, 0.2f));
        Prop(scene, "Sign", PrimitiveMeshes.Get(PrimitiveShape.Box), granite, new Vector3(1.9f, 0.45f, 2.1f), new Vector3(0.9f, 0.9f, 0.2f));
        Prop(scene, "Desk", PrimitiveMeshes.Get(PrimitiveShape.Box), wood, new Vector3(0f, 0.4f, -1.2f), new Vector3(2.2f, 0.8f, 0.7f));
    }

    private static void Prop(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.materials = [material];
        });
    }

    private static void AddWorldLabel(Scene scene, string name, Vector3 at, string text, Color color)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        var label = o.AddComponent<WorldLabel>();
        label.Content = text;
        label.Color = color;
        label.Size = 0.7f;
    }

    /// <summary>
    /// Returns only the amount text. The driver gets from there to the pill, its parent, and on to
    /// the icon.
    /// </summary>
    private static Text BuildMoneyCounter(Scene scene, Transform root)
    {
        // The shadow is created before the pill because earlier siblings are drawn underneath
        // later ones.
        AddShadow(scene, root, new(0.5f, 1f), new(0f, -110f), new(460f, 124f), ImageShape.RoundedRectangle, 62f);
        var pill = AddImage(scene, "MoneyCounter", root, new(0.5f, 1f), new(0f, -110f), new(460f, 124f), Ink.WithAlpha(0.82f));
        pill.Shape = ImageShape.RoundedRectangle;
        // A radius of half the height, 62 of 124, makes the ends full half circles. The level
        // badge below does the same with 48 of 96.
        pill.CornerRadius = 62f;
        // Must stay the first child of the pill: the driver takes child 0 as the point the notes
        // fly to.
        var coin = AddImage(scene, "Icon", pill.Transform, new(0f, 0.5f), new(64f, 0f), new(104f, 104f), GoldDark);
        coin.Shape = ImageShape.Ellipse;
        var face = AddImage(scene, "Face", coin.Transform, new(0.5f), new(0f, 4f), new(88f, 88f), Gold);
        face.Shape = ImageShape.Ellipse;
        AddText(scene, "Sign", face.Transform, "$", 60f, GoldDark, bold: true).Rect.Stretch();
        var amount = AddText(scene, "Amount", pill.Transform, "0", 68f, Color.White, bold: true);
        // Shifted right to clear the coin. In a pill 460 wide the coin ends at 116 and this box
        // runs from 126 to 426.
        amount.Rect.Place(new(0.5f), new(46f, 0f), new(300f, 100f));
        amount.Alignment = TextAlignment.MiddleCenter;
        amount.OutlineWidth = 3f;
        amount.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        amount.ShrinkToFit = true;

        AddShadow(scene, root, new(0f, 1f), new(150f, -110f), new(210f, 96f), ImageShape.RoundedRectangle, 48f);
        var level = AddImage(scene, "Level", root, new(0f, 1f), new(150f, -110f), new(210f, 96f), Teal);
        level.Shape = ImageShape.RoundedRectangle;
        level.CornerRadius = 48f;
        AddText(scene, "Caption", level.Transform, "Day 3", 46f, Color.White, bold: true).Rect.Stretch();
        return amount;
    }

    /// <summary>
    /// Returns the fill, whose parent is the back disc. The driver searches that parent for the
    /// percent text.
    /// </summary>
    private static Image BuildProgressCircle(Scene scene, Transform root)
    {
        AddShadow(scene, root, new(0.5f, 0.5f), new(-250f, 560f), new(250f, 250f), ImageShape.Ellipse, 0f);
        var back = AddImage(scene, "ProgressCircle", root, new(0.5f, 0.5f), new(-250f, 560f), new(250f, 250f), Ink.WithAlpha(0.55f));
        back.Shape = ImageShape.Ellipse;
        var fill = AddImage(scene, "Fill", back.Transform, new(0.5f), Vector2.Zero, new(226f, 226f), Teal);
        fill.Shape = ImageShape.Ellipse;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        // Covers the middle of the radial fill so that only a ring shows, (226 - 170) / 2 = 28
        // wide.
        var hole = AddImage(scene, "Hole", back.Transform, new(0.5f), Vector2.Zero, new(170f, 170f), Panel);
        hole.Shape = ImageShape.Ellipse;
        // The only text under the back disc, which is what lets the driver find it by type.
        // Another text placed before it would be picked up instead.
        var percent = AddText(scene, "Percent", hole.Transform, "0%", 52f, Color.White, bold: true);
        percent.Rect.Stretch();
        return fill;
    }

    private static CanvasGroup BuildPanel(Scene scene, Transform root)
    {
        // The height of 10 is only a start, as the column fits the panel to its children: 56 of
        // padding, 64 for the title, three rows of 62 and three gaps of 14 make 348.
        var panel = AddImage(scene, "Panel", root, new(0.5f, 0.5f), new(180f, 560f), new(500f, 10f), Panel);
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 36f;
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.75f;
        var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.PaddingTop = 28f;
        column.PaddingBottom = 28f;
        column.PaddingLeft = 32f;
        column.PaddingRight = 32f;
        column.Spacing = 14f;
        column.StretchChildrenAcross = true;
        column.FitToChildren = true;

        var title = AddText(scene, "Title", panel.Transform, "Stall unlocked!", 50f, Gold, bold: true);
        // The width can be 0 because the column stretches its children across; only the height of
        // 64 counts. The rows rely on the same thing.
        title.Rect.SizeDelta = new Vector2(0f, 64f);
        AddRow(scene, panel.Transform, "Visitors", "12");
        AddRow(scene, panel.Transform, "Guests waiting", "3");
        AddRow(scene, panel.Transform, "Next stall", "$400");
        return group;
    }

    private static void AddRow(Scene scene, Transform parent, string caption, string value)
    {
        var row = AddImage(scene, caption, parent, new(0.5f), Vector2.Zero, new(0f, 62f), Color.White.WithAlpha(0.08f));
        row.Shape = ImageShape.RoundedRectangle;
        row.CornerRadius = 18f;
        var left = AddText(scene, "Caption", row.Transform, caption, 38f, Cream);
        left.Rect.Stretch(inset: 0f);
        // On a stretched rect the size is relative to the parent, so -36 leaves 18 free on each
        // side. It is set after Stretch so that it is not overwritten. Caption and value cover the
        // same area and are kept apart only by their alignment, so long texts could meet.
        left.Rect.SizeDelta = new Vector2(-36f, 0f);
        left.Alignment = TextAlignment.MiddleLeft;
        var right = AddText(scene, "Value", row.Transform, value, 38f, Color.White, bold: true);
        right.Rect.Stretch();
        right.Rect.SizeDelta = new Vector2(-36f, 0f);
        right.Alignment = TextAlignment.MiddleRight;
    }

    private static (Button Button, Image Bar) BuildCryButton(Scene scene, Transform root)
    {
        var barBack = AddImage(scene, "CryBar", root, new(0.5f, 0f), new(0f, 560f), new(620f, 60f), Ink.WithAlpha(0.6f));
        barBack.Shape = ImageShape.RoundedRectangle;
        barBack.CornerRadius = 30f;
        var bar = AddImage(scene, "Fill", barBack.Transform, new(0.5f), Vector2.Zero, new(600f, 42f), Berry);
        bar.Shape = ImageShape.RoundedRectangle;
        bar.CornerRadius = 21f;
        bar.FillMethod = FillMethod.Horizontal;
        // Starts partly filled. The driver adds a third per second while the button is held, so
        // the remaining 0.65 takes about two seconds.
        bar.FillAmount = 0.35f;

        AddShadow(scene, root, new(0.5f, 0f), new(0f, 300f), new(330f, 330f), ImageShape.Ellipse, 0f);
        var ring = AddImage(scene, "CryButton", root, new(0.5f, 0f), new(0f, 300f), new(330f, 330f), Color.White);
        ring.Shape = ImageShape.Ellipse;
        var face = AddImage(scene, "Face", ring.Transform, new(0.5f), Vector2.Zero, new(300f, 300f), Berry);
        face.Shape = ImageShape.Ellipse;
        // The face and the shine are left out of hit testing so that the pointer reaches the ring,
        // which carries the button.
        face.RaycastTarget = false;
        var shine = AddImage(scene, "Shine", face.Transform, new(0.5f), new(0f, 70f), new(200f, 90f), Color.White.WithAlpha(0.18f));
        shine.Shape = ImageShape.Ellipse;
        shine.RaycastTarget = false;
        var label = AddText(scene, "Label", face.Transform, "HOLD\nTO CRY", 58f, Color.White, bold: true);
        label.Rect.Stretch();
        label.OutlineWidth = 3f;
        label.OutlineColor = new Color(0.1f, 0.15f, 0.35f, 0.5f);
        var button = ring.SceneObject.AddComponent<Button>();
        return (button, bar);
    }

    private static SceneObject BuildBankNoteTemplate(Scene scene)
    {
        var template = scene.CreateTemplate("BankNote");
        // Half the size of the painted texture, 240 by 132, with the same proportions.
        UiRect.Of(template).Place(new(0.5f), Vector2.Zero, new(120f, 66f));
        var image = template.AddComponent<Image>();
        image.Texture = PaintBankNote();
        // Notes fly over the canvas and must not catch presses meant for the button.
        image.RaycastTarget = false;
        return template;
    }

    /// <summary>A green bank note with a pale border and a dollar medallion, anti-aliased by distance.</summary>
    private static Texture PaintBankNote()
    {
        const int w = 240, h = 132;
        var t = new Texture("BankNote", w, h);
        var dark = Color.FromHex("#2F9E5B");
        var light = Color.FromHex("#8FE3A8");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Samples at the pixel's centre, which keeps the picture symmetrical.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Edges are signed distances in pixels, negative inside. The outer edge is drawn
                // in by 2 so its soft rim fits in the texture, and the inner one by 14, which
                // leaves a pale border 12 wide.
                float outer = RoundedBoxDistance(p, new Vector2(w / 2f, h / 2f), new Vector2((w / 2f) - 2f, (h / 2f) - 2f), 16f);
                float inner = RoundedBoxDistance(p, new Vector2(w / 2f, h / 2f), new Vector2((w / 2f) - 14f, (h / 2f) - 14f), 8f);
                float medal = Vector2.Distance(p, new Vector2(w / 2f, h / 2f)) - 40f;
                // Later layers cover earlier ones: a pale base, the dark field, then a pale disc
                // of radius 40.
                var c = Color.Lerp(light, dark, Coverage(inner));
                c = Color.Lerp(c, light, Coverage(medal));
                // The absolute value turns a circle of radius 34 into a band 3 to either side, so
                // a dark ring runs from 31 to 37.
                c = Color.Lerp(c, dark, Coverage(MathF.Abs(medal + 6f) - 3f));
                t.SetPixel(x, y, c.WithAlpha(Coverage(outer)));
            }
        }
        // Called once after the pixels are written, to announce the new content.
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Signed distance from a point to a box with rounded corners, negative inside. Taking the
    /// absolute offset folds the four corners into one, and q is then measured from the box shrunk
    /// by the radius. For half (118, 64) and radius 16, the centre gives q = (-102, -48) and the
    /// result -48 - 16 = -64, the way to the nearest edge. A point 120 to the right gives 18 - 16 =
    /// 2, so it lies outside.
    /// </summary>
    private static float RoundedBoxDistance(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Turns a distance into how much of a pixel is covered: 1 from half a pixel inside, 0.5 on the
    /// edge, 0 from half a pixel outside.
    /// </summary>
    private static float Coverage(float distance) => MathX.Clamp01(0.5f - distance);

    /// <summary>A soft dark copy of a shape, a little lower, drawn before it.</summary>
    private static void AddShadow(Scene scene, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, ImageShape shape, float radius)
    {
        var shadow = AddImage(scene, "Shadow", parent, anchor, position + new Vector2(0f, -12f), size, new Color(0.05f, 0.1f, 0.2f, 0.22f));
        shadow.Shape = shape;
        shadow.CornerRadius = radius;
        // Keeps the shadow from taking presses, since it reaches 12 units below its shape.
        shadow.RaycastTarget = false;
    }

    private static Image AddImage(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = scene.CreateObject(name, parent);
        UiRect.Of(o).Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// The rect is created but not placed, so the caller has to size it with Stretch, Place or a
    /// layout.
    /// </summary>
    private static Text AddText(Scene scene, string name, Transform parent, string content, float size, Color color, bool bold = false)
    {
        var o = scene.CreateObject(name, parent);
        UiRect.Of(o);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        return text;
    }
}

/// <summary>Animates the demo canvas: the counter counts up, the circle fills, notes fly to the counter.</summary>
internal sealed class UiDemoDriver : Component
{
    private Text counter = null!;
    private Image progress = null!;
    private Image bar = null!;
    private Button button = null!;
    private CanvasGroup panel = null!;
    private SceneObject note = null!;
    private Transform root = null!;
    private AudioSource speaker = null!;
    private AudioClip coinSound = null!;
    private Text percent = null!;
    /// <summary>
    /// Notes in flight: the rect to move, the point it left from and its age in seconds.
    /// </summary>
    private readonly List<(UiRect Rect, Vector2 From, float Age)> flying = [];
    private int money = 12_040;
    /// <summary>
    /// No real amount or percentage is -1, so the first frame writes both texts.
    /// </summary>
    private int shownMoney = -1;
    private int shownPercent = -1;
    private float spawnTimer;

    /// <summary>
    /// Call once, right after the component is added: the fields are null until then, and a second
    /// call would add a second click listener and double the sound.
    /// </summary>
    public void Setup(Text counter, Image progress, Image bar, Button button, CanvasGroup panel, SceneObject note,
        Transform root, AudioSource speaker, AudioClip coinSound)
    {
        this.counter = counter;
        this.progress = progress;
        this.bar = bar;
        this.button = button;
        this.panel = panel;
        this.note = note;
        this.root = root;
        this.speaker = speaker;
        this.coinSound = coinSound;
        // The percent text is not under the fill but under its sibling, so the search starts at
        // their common parent.
        percent = progress.Transform.Parent!.SceneObject.GetComponentInChildren<Text>()!;
        button.OnClick.AddListener(() => speaker.PlayOneShot(coinSound));
    }

    protected override void OnFrameUpdate()
    {
        float t = Scene.Clock.Time;
        // Goes from 0.25 to just under 1 and starts over every 2.25 seconds. At t = 3 it is 0.25 +
        // (1 % 0.75) = 0.5, shown as 50%.
        progress.FillAmount = 0.25f + (t / 3f % 0.75f);
        int p = (int)MathF.Round(progress.FillAmount * 100f);
        // The text is written only when the whole percentage changes, which saves building a
        // string on each frame.
        if (p != shownPercent)
        {
            shownPercent = p;
            percent.Content = $"{p}%";
        }
        if (button.IsPressed)
        {
            bar.FillAmount += Scene.Clock.DeltaTime / 3f;
        }
        // Swings between 0.45 and 0.75, replacing the alpha set when the panel was built.
        panel.Alpha = 0.6f + (0.15f * MathF.Sin(t * 1.5f));

        spawnTimer -= Scene.Clock.DeltaTime;
        // The timer starts at 0, so the first note leaves on the first frame. At most one note
        // starts per frame, even after a long one.
        if (spawnTimer <= 0f)
        {
            spawnTimer = 0.3f;
            var start = new Vector2(Scene.Screen.Width * 0.5f, Scene.Screen.Height * 0.42f);
            // The number of notes in flight picks the tilt: -12, 0 or 12 degrees.
            var copy = Scene.Copy(note, new Vector3(start, 0f), MathX.Euler(0f, 0f, (flying.Count % 3 * 12f) - 12f), root);
            flying.Add((copy.GetComponent<UiRect>()!, start, 0f));
        }
        // Child 0 of the pill is the coin icon. Its position is read anew on each frame, so the
        // notes still meet it if the layout moves.
        var target = counter.Transform.Parent!.GetChild(0).Position;
        // Runs backwards because landed notes are removed on the way, and removal shifts only
        // entries already handled.
        for (int i = flying.Count - 1; i >= 0; i--)
        {
            var (rect, from, age) = flying[i];
            age += Scene.Clock.DeltaTime;
            float u = MathX.Clamp01(age / 1f);
            // Fast at first and slow at the end: halfway through the one-second flight the note
            // has covered 0.75 of the way.
            float eased = 1f - ((1f - u) * (1f - u));
            // Lifts the path by up to 120 in mid-flight and by nothing at the two ends, so the
            // note still starts and lands on its points.
            var arc = new Vector2(0f, MathF.Sin(u * MathF.PI) * 120f);
            var at = Vector2.Lerp(from, new Vector2(target.X, target.Y), eased) + arc;
            rect.Transform.Position = new Vector3(at, 0f);
            rect.Transform.LocalScale = new Vector3(1f - (0.4f * eased));
            if (u >= 1f)
            {
                // On landing, the object and its list entry go together, so later frames do not
                // touch a destroyed rect. Each note pays 10.
                Scene.Destroy(rect.SceneObject);
                flying.RemoveAt(i);
                money += 10;
                speaker.PlayOneShot(coinSound, 0.6f);
                continue;
            }
            // The entry is a value, so the new age has to be stored back or the note would never
            // advance.
            flying[i] = (rect, from, age);
        }
        // Checked after the loop, so several notes landing in one frame cost a single text update.
        if (money != shownMoney)
        {
            shownMoney = money;
            counter.Content = Rounded(money);
        }
    }

    /// <summary>
    /// Amounts below 10,000 are written in full. Larger ones show thousands and one digit, cut off
    /// and not rounded: 12,040 gives 12.0k and 12,190 gives 12.1k. The invariant culture keeps the
    /// output the same on each machine.
    /// </summary>
    private static string Rounded(int n) => n < 10_000
        ? n.ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{n / 1000}.{n % 1000 / 100}k");
}
