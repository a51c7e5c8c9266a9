/*
 * Builds the menu's whole object tree in code and wires its components together by reference.
 * Build makes the backdrop, the panel, three empty pages and the tab bar, then the MenuController,
 * and fills the pages last, because the levels page needs the controller while the controller
 * needs the levels and sound panels back. Pages, tab titles and icon kinds share one index order:
 * 0 levels, 1 results, 2 sound. Positions are canvas units measured from an anchor, so sizes and
 * offsets in neighbouring calls depend on each other.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Quorvel;
using Quorvel.UI;
using Quorvel.Utils;
using static Quorvel.Showcase.UiKit;

namespace Quorvel.Showcase;

/// <summary>What the sliding menu is made of.</summary>
internal sealed record ShowcaseMenu(
    MenuController Controller,
    RectTransformTween Slide,
    TabbarController Tabbar,
    Tabview Tabview,
    LevelSelectPanel Levels,
    CentralSnapScrollView Carousel,
    RecycleListView Results,
    SoundSettingsPanel Sound);

/// <summary>Builds the sliding menu: the panel, its tab bar and the levels, results and sound pages.</summary>
internal sealed class MenuBuilder(Scene scene, ShowcaseTuning tuning)
{
    /// <summary>
    /// Also the offset at which the later pages wait, so a waiting page begins exactly where the
    /// visible one ends. In the 1000 wide panel it leaves a margin of 30 on either side.
    /// </summary>
    private const float PageWidth = 940f;
    /// <summary>
    /// Centred 20 above the panel's middle, the pages span -610 to 650. The tab bar below ends at
    /// -820 + 110 + 85 = -625, so 15 units stay free between them.
    /// </summary>
    private const float PageHeight = 1260f;

    /// <summary>
    /// Taken in turn by card index modulo the length, so a fourth yard gets the first colour again.
    /// </summary>
    private static readonly Color[] CardColors = [Color.FromHex("#2E8B57"), Color.FromHex("#7A6A58"), Color.FromHex("#3C6E9F")];

    /// <summary>
    /// Besides returning the parts, this sets records.list through BuildResultsPage. Each call
    /// creates a complete new tree, and records then refers to the newest list.
    /// </summary>
    public ShowcaseMenu Build(Transform canvas, ShowcaseHud hud, StateGameController controller, ShowcaseRecords records,
        MixerVolumeControl volumes, IReadOnlyList<string> yardNames)
    {
        // The MenuController sits on this root and not on the backdrop, because it deactivates the
        // backdrop whenever the menu has slid out.
        var root = Stretch(scene, "Menu", canvas).SceneObject;
        var backdrop = Stretch(scene, "Backdrop", root.Transform).SceneObject;
        backdrop.AddComponent<Image>().Color = ShowcaseLook.Ink.WithAlpha(0.5f);
        // A scale of 1 keeps the full-screen dimmer at its size while pressed; a smaller one would
        // bare the screen's edges during a tap.
        var backdropButton = backdrop.AddComponent<Button>(b => b.PressedScale = 1f);

        // The panel catches the pointer so that a tap between its controls does not fall through
        // to the backdrop, whose click closes the menu.
        var panel = Image(scene, "Menu Panel", root.Transform, Centre, Vector2.Zero, new Vector2(1000f, 1640f), ShowcaseLook.Panel, corner: 56f,
            catchesPointer: true);
        var heading = Label(scene, "Heading", panel.Transform, "MENU", 64f, ShowcaseLook.Cream);
        heading.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(600f, 90f));
        var close = Button(scene, "Close", panel.Transform, new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(110f), ShowcaseLook.Coral, "X",
            56f, shape: ImageShape.Ellipse);

        var view = Rect(scene, "Pages", panel.Transform, Centre, new Vector2(0f, 20f), new Vector2(PageWidth, PageHeight));
        // Clips the pages waiting beside the window. One parked at 940 covers 470 to 1410 from the
        // middle, while the panel already ends at 500.
        view.SceneObject.AddComponent<RectMask>();
        var levelsPage = Page(view.Transform, 0);
        var resultsPage = Page(view.Transform, 1);
        var soundPage = Page(view.Transform, 2);
        // The order of this list is the meaning of a tab index: MenuController.CanChangeTab passes
        // the tab bar's index straight to Tabview.ChangeTab.
        var tabview = view.SceneObject.AddComponent<Tabview>(t =>
        {
            t.rectTransforms = [levelsPage, resultsPage, soundPage];
            // MenuController refuses a new tab while the page animation runs, so a longer slide
            // also makes the tabs ignore taps for longer.
            t.snappingTime = 0.22f;
        });

        var (tabbar, units) = BuildTabBar(panel.Transform);
        var slide = panel.SceneObject.AddComponent<RectTransformTween>(t =>
        {
            t.container = panel.Rect;
            // The 1000 wide panel then has its right edge at -1150 + 500 = -650 from the middle,
            // out of sight on a canvas up to 1300 units wide. A wider panel needs a larger offset.
            t.hidePosition = new Vector2(-1150f, 0f);
            t.transitionDuration = tuning.MenuSlideSeconds;
        });

        // OnCreate skips a button, tab bar or slide that is null, so one forgotten here gives no
        // error, just a control that does nothing.
        var menu = root.AddComponent<MenuController>(m =>
        {
            m.controller = controller;
            m.slide = slide;
            m.openButton = hud.MenuButton;
            m.closeButton = close;
            m.backdrop = backdropButton;
            m.tabbar = tabbar;
            m.tabview = tabview;
            m.tabUnits = units;
        });
        var (levels, carousel) = BuildLevelsPage(levelsPage.Transform, controller, records, menu, yardNames);
        var results = BuildResultsPage(resultsPage.Transform, records);
        var sound = BuildSoundPage(soundPage.Transform, volumes);
        // Closes the circle between menu and pages. Open refreshes both panels through null
        // checks, so without these two lines the menu would still open but would not refresh them.
        menu.levels = levels;
        menu.sound = sound;
        return new ShowcaseMenu(menu, slide, tabbar, tabview, levels, carousel, results, sound);
    }

    private UiRect Page(Transform view, int index)
    {
        // Stretched over the view, the page has the window's size, which is what makes an offset
        // of PageWidth enough to move it out completely.
        var page = Stretch(scene, $"Page {index + 1}", view);
        // Only the first page starts in view; the tab view slides the others in from the side.
        page.AnchoredPosition = new Vector2(index == 0 ? 0f : PageWidth, 0f);
        return page;
    }

    /// <summary>
    /// Makes one button per title and gives it to both a TabButton and a MainTabUnit, so entry i of
    /// either list is the same tab. ShowcaseAutopilot also picks tabs by number, so a new order
    /// must be carried through the pages, the icons and its tour.
    /// </summary>
    private (TabbarController, List<MainTabUnit>) BuildTabBar(Transform panel)
    {
        var bar = Image(scene, "Tab Bar", panel, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(940f, 170f), ShowcaseLook.PanelLight,
            corner: 50f);
        string[] titles = ["LEVELS", "RESULTS", "SOUND"];
        var tabs = new List<TabbarController.TabButton>();
        var units = new List<MainTabUnit>();
        for (int i = 0; i < titles.Length; i++)
        {
            // Tabs sit at -305, 0 and 305; with a width of 290 that leaves gaps of 15. The image
            // is clear and serves as the touch area, hence catchesPointer.
            var tab = Image(scene, titles[i] + " Tab", bar.Transform, Centre, new Vector2((i - 1) * 305f, 0f), new Vector2(290f, 150f), Color.Clear,
                catchesPointer: true);
            var highlight = Image(scene, "Highlight", tab.Transform, Centre, Vector2.Zero, new Vector2(280f, 140f), ShowcaseLook.Gold.WithAlpha(0.2f),
                corner: 40f);
            var icons = Rect(scene, "Icons", tab.Transform, Centre, new Vector2(0f, 22f), new Vector2(90f, 60f));
            // Both versions lie on the same spot and differ in colour alone.
            // MenuController.OnCreate sets the starting state of each unit, with the first one
            // active.
            var active = Icon(icons.Transform, i, ShowcaseLook.Gold);
            var inactive = Icon(icons.Transform, i, ShowcaseLook.Muted);
            var title = Label(scene, "Title", tab.Transform, titles[i], 32f, ShowcaseLook.Cream);
            title.Rect.Place(Centre, new Vector2(0f, -42f), new Vector2(270f, 44f));
            var button = tab.SceneObject.AddComponent<Button>(b => b.PressedScale = 0.97f);
            tabs.Add(new TabbarController.TabButton { btn = button, bg = highlight });
            units.Add(tab.SceneObject.AddComponent<MainTabUnit>(u =>
            {
                u.imgContainer = icons.Transform;
                u.button = button;
                u.title = title;
                u.activeIcon = active;
                u.inActiveIcon = inactive;
                u.color = ShowcaseLook.Gold;
                // At 1.25 the 90 by 60 icon box becomes 112.5 by 75. Around its centre at 22 it
                // reaches down to -15.5, still above the title's box, which ends at -20.
                u.highlightScale = new Vector3(1.25f, 1.25f, 1f);
                u.normalScale = new Vector3(1f, 1f, 1f);
            }));
        }
        // The bar is not initialised here: MenuController.OnCreate calls Init with the check that
        // may refuse a tab, and then marks the first one.
        var tabbar = bar.SceneObject.AddComponent<TabbarController>(t => t.tabButtons = tabs);
        return (tabbar, units);
    }

    /// <summary>Simple drawn icons: three cards (levels), three rows (results), rising bars (sound).</summary>
    private Image Icon(Transform parent, int kind, Color color)
    {
        // The holder itself is clear; the colour goes to the three parts beneath it, so they are
        // shown, hidden and moved together through the one image returned.
        var holder = Image(scene, "Icon", parent, Centre, Vector2.Zero, new Vector2(90f, 60f), Color.Clear);
        for (int k = 0; k < 3; k++)
        {
            // Kind 0 makes the middle card larger than its neighbours, and kind 1 stacks rows from
            // the top at 22, 0 and -22. Any other kind gives bars 18, 36 and 54 high, centred at
            // -19, -10 and -1, so that all of them stand on the same base line at -28.
            var (at, size) = kind switch
            {
                0 => (new Vector2((k - 1) * 30f, 0f), new Vector2(k == 1 ? 28f : 22f, k == 1 ? 56f : 42f)),
                1 => (new Vector2(0f, (1 - k) * 22f), new Vector2(80f, 14f)),
                _ => (new Vector2((k - 1) * 28f, -28f + ((k + 1) * 9f)), new Vector2(18f, (k + 1) * 18f)),
            };
            Image(scene, "Part", holder.Transform, Centre, at, size, color, corner: 6f);
        }
        return holder;
    }

    /// <summary>
    /// Cards are added in the order of yardNames, so a card's index is its yard's index. With no
    /// names the panel receives an empty card list and the rest of the page is built as usual.
    /// </summary>
    private (LevelSelectPanel, CentralSnapScrollView) BuildLevelsPage(Transform page, StateGameController controller, ShowcaseRecords records,
        MenuController menu, IReadOnlyList<string> yardNames)
    {
        var title = Label(scene, "Title", page, "Choose a yard", 60f, ShowcaseLook.Cream);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(800f, 80f));
        var strip = Image(scene, "Carousel", page, Centre, new Vector2(0f, 120f), new Vector2(PageWidth, 660f), Color.Clear, catchesPointer: true);
        // The side cards reach past the page; clipped here, they do not show on the page next door during a slide.
        strip.SceneObject.AddComponent<RectMask>();
        var carousel = strip.SceneObject.AddComponent<CentralSnapScrollView>(c =>
        {
            // The same 330 as the width of a card below; when one changes, check the other.
            c.spacing = 330f;
            c.zeroSpacing = 110f;
            c.snapTime = tuning.CarouselSnapSeconds;
            c.inertia = 120f;
        });
        var cards = new List<LevelCard>();
        for (int i = 0; i < yardNames.Count; i++)
        {
            // Every card is created at the strip's centre. Spreading them out is left to the
            // carousel, so a position set here is no way to arrange them.
            var face = Image(scene, $"Card {i + 1}", strip.Transform, Centre, Vector2.Zero, new Vector2(330f, 600f), CardColors[i % CardColors.Length],
                corner: 44f, catchesPointer: true);
            var inner = Rect(scene, "Content", face.Transform, Centre, Vector2.Zero, new Vector2(300f, 580f));
            var number = Label(scene, "Number", inner.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 170f, Color.White);
            number.Rect.Place(Centre, new Vector2(0f, 120f), new Vector2(280f, 220f));
            number.OutlineWidth = 4f;
            number.OutlineColor = new Color(0f, 0f, 0f, 0.25f);
            var name = Label(scene, "Name", inner.Transform, yardNames[i], 44f, ShowcaseLook.Cream);
            name.Rect.Place(Centre, new Vector2(0f, -40f), new Vector2(280f, 60f));
            var status = Label(scene, "Status", inner.Transform, "", 34f, ShowcaseLook.Cream.WithAlpha(0.85f), bold: false);
            status.Rect.Place(Centre, new Vector2(0f, -170f), new Vector2(280f, 150f));
            // A swipe over the strip begins as a press on a card, and at scale 1 that press leaves
            // the card's size alone.
            var button = face.SceneObject.AddComponent<Button>(b => b.PressedScale = 1f);
            cards.Add(face.SceneObject.AddComponent<LevelCard>(c =>
            {
                c.status = status;
                c.face = face;
                c.button = button;
            }));
        }
        // The three buttons share the row at -340. The strip above ends at 120 - 330 = -210 and
        // PLAY, the tallest, reaches up to -265, which leaves 55 between them.
        var previous = Button(scene, "Previous", page, Centre, new Vector2(-330f, -340f), new Vector2(130f), ShowcaseLook.PanelLight, "<", 64f,
            shape: ImageShape.Ellipse);
        var next = Button(scene, "Next", page, Centre, new Vector2(330f, -340f), new Vector2(130f), ShowcaseLook.PanelLight, ">", 64f,
            shape: ImageShape.Ellipse);
        var play = Button(scene, "Play", page, Centre, new Vector2(0f, -340f), new Vector2(380f, 150f), ShowcaseLook.Gold, "PLAY", 64f,
            ShowcaseLook.Ink);
        var hint = Label(scene, "Hint", page, "Swipe the cards or tap one, then PLAY.", 36f, ShowcaseLook.Muted, bold: false);
        hint.Rect.Place(Centre, new Vector2(0f, -480f), new Vector2(860f, 60f));
        var levels = page.SceneObject.AddComponent<LevelSelectPanel>(l =>
        {
            l.controller = controller;
            l.records = records;
            l.menu = menu;
            l.carousel = carousel;
            l.cards = cards;
            l.play = play;
            l.previous = previous;
            l.next = next;
        });
        return (levels, carousel);
    }

    private RecycleListView BuildResultsPage(Transform page, ShowcaseRecords records)
    {
        var title = Label(scene, "Title", page, "Past runs", 60f, ShowcaseLook.Cream);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(800f, 80f));
        // The invariant culture fixes the group separator, so a count of 2000 reads "2,000" on any
        // system. A count of zero or less drops the mention of samples.
        string history = tuning.ResultsCount > 0
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"This session on top of {tuning.ResultsCount:N0} sample runs. Drag to scroll.")
            : "This session's runs. Drag to scroll.";
        var note = Label(scene, "Note", page, history, 34f, ShowcaseLook.Muted, bold: false);
        note.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -125f), new Vector2(860f, 50f));
        // Covers 440 down to -620 on a page that runs from 630 to -630, just below the note, whose
        // box ends at 480. It catches the pointer so that drags reach the list.
        var viewport = Image(scene, "Results List", page, Centre, new Vector2(0f, -90f), new Vector2(900f, 1060f), ShowcaseLook.Ink.WithAlpha(0.35f),
            corner: 30f, catchesPointer: true);
        viewport.SceneObject.AddComponent<RectMask>();
        var list = viewport.SceneObject.AddComponent<RecycleListView>(l =>
        {
            l.TopRecycleDelayOffset = 20f;
            l.BotRecycleDelayOffset = 20f;
        });
        // Init comes before the list is handed to records, so records can never reach a list that
        // has no handler yet.
        list.Init(new ResultListHandler(BuildRowTemplate()));
        records.list = list;
        return list;
    }

    /// <summary>
    /// Builds the single row that ResultListHandler returns as prefab for every run. Its texts stay
    /// empty here because ResultRowView.Show fills them in.
    /// </summary>
    private SceneObject BuildRowTemplate()
    {
        var row = scene.CreateTemplate("Result Row");
        // Placed by its top edge against the top of its parent. The width of 870 leaves 15 on
        // either side of the 900 wide list.
        UiRect.Of(row).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(870f, 112f), new Vector2(0.5f, 1f));
        var background = row.AddComponent<Image>();
        background.Color = ShowcaseLook.PanelLight;
        background.Shape = ImageShape.RoundedRectangle;
        background.CornerRadius = 26f;
        // Lets the pointer pass through to the list's own image, so a drag that starts on a row
        // still scrolls.
        background.RaycastTarget = false;
        var number = Label(scene, "Number", row.Transform, "", 36f, ShowcaseLook.Muted, TextAlignment.MiddleLeft, bold: false);
        // The offset is to the centre of the box: 110 - 85 puts the left edge at 25, and the text
        // ends at 195, before the yard's box starts at 210.
        number.Rect.Place(new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(170f, 60f));
        var yard = Label(scene, "Yard", row.Transform, "", 42f, ShowcaseLook.Cream, TextAlignment.MiddleLeft);
        yard.Rect.Place(new Vector2(0f, 0.5f), new Vector2(375f, 0f), new Vector2(330f, 60f));
        // A corner of 34 is half the height of 68, which rounds the ends fully. The teal is a
        // starting colour that Show replaces for each run.
        var badge = Image(scene, "Badge", row.Transform, Centre, new Vector2(190f, 0f), new Vector2(200f, 68f), ShowcaseLook.Teal, corner: 34f);
        var outcome = Label(scene, "Outcome", badge.Transform, "", 34f, ShowcaseLook.Teal);
        var time = Label(scene, "Time", row.Transform, "", 38f, ShowcaseLook.Cream, TextAlignment.MiddleRight, bold: false);
        time.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-95f, 0f), new Vector2(150f, 60f));
        // Show writes through these references, so in each copy of the row they must lead to that
        // copy's own labels.
        row.AddComponent<ResultRowView>(v =>
        {
            v.number = number;
            v.yard = yard;
            v.outcome = outcome;
            v.time = time;
            v.badge = badge;
        });
        return row;
    }

    private SoundSettingsPanel BuildSoundPage(Transform page, MixerVolumeControl volumes)
    {
        var title = Label(scene, "Title", page, "Sound", 60f, ShowcaseLook.Cream);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(800f, 80f));
        // Rows are 300 high, so centres at 260 and -100 leave a gap of 60: the first ends at 110,
        // the second starts at 50.
        var music = SoundRow(page, "MUSIC", 260f);
        var effects = SoundRow(page, "EFFECTS", -100f);
        var note = Label(scene, "Note", page, "Settings are kept for the next start.", 36f, ShowcaseLook.Muted, bold: false);
        note.Rect.Place(Centre, new Vector2(0f, -360f), new Vector2(860f, 60f));
        var preview = page.SceneObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = ShowcaseSounds.Blip();
            // Looked up by name, so it must match the mixer's group. Routed there, the preview is
            // heard at that group's level.
            a.OutputGroup = scene.Audio.Mixer.FindGroup("FX");
        });
        return page.SceneObject.AddComponent<SoundSettingsPanel>(s =>
        {
            s.volumes = volumes;
            s.music = music;
            s.effects = effects;
            s.preview = preview;
        });
    }

    private VolumeRow SoundRow(Transform page, string caption, float y)
    {
        var card = Image(scene, caption + " Row", page, Centre, new Vector2(0f, y), new Vector2(900f, 300f), ShowcaseLook.PanelLight, corner: 44f);
        var label = Label(scene, "Label", card.Transform, caption, 52f, ShowcaseLook.Cream, TextAlignment.MiddleLeft);
        label.Rect.Place(new Vector2(0f, 1f), new Vector2(230f, -70f), new Vector2(380f, 70f));
        // "ON" and teal are just the look at creation; MenuController.Open calls the panel's
        // Refresh before the menu slides in.
        var toggle = Button(scene, "Switch", card.Transform, new Vector2(1f, 1f), new Vector2(-150f, -70f), new Vector2(210f, 92f), ShowcaseLook.Teal,
            "ON", 44f);
        var down = Button(scene, "Down", card.Transform, new Vector2(0f, 0f), new Vector2(100f, 90f), new Vector2(110f), ShowcaseLook.Panel, "-", 64f,
            shape: ImageShape.Ellipse);
        var up = Button(scene, "Up", card.Transform, new Vector2(1f, 0f), new Vector2(-100f, 90f), new Vector2(110f), ShowcaseLook.Panel, "+", 64f,
            shape: ImageShape.Ellipse);
        var track = Image(scene, "Track", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(540f, 44f), ShowcaseLook.Ink,
            corner: 22f);
        // Ten units smaller than the track both ways, which leaves an even rim of 5. Corners of 17
        // and 22 are half of each height, so both ends stay round.
        var bar = Image(scene, "Fill", track.Transform, Centre, Vector2.Zero, new Vector2(530f, 34f), ShowcaseLook.Gold, corner: 17f);
        // The level is shown by filling part of the bar from the side, so its size and rounded
        // shape need not change.
        bar.FillMethod = FillMethod.Horizontal;
        var value = Label(scene, "Value", card.Transform, "", 34f, ShowcaseLook.Muted, bold: false);
        value.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(300f, 44f));
        // The switch's text is found by the child name "Caption", which UiKit's Button has to
        // provide. If that name changes, Find yields null and building the menu fails right here.
        return new VolumeRow
        {
            toggle = toggle,
            toggleFace = toggle.GetComponent<Image>(),
            toggleLabel = toggle.Transform.Find("Caption")!.SceneObject.GetComponent<Text>(),
            down = down,
            up = up,
            bar = bar,
            value = value,
            onColor = ShowcaseLook.Teal,
            offColor = ShowcaseLook.PanelLight,
            offText = "muted",
        };
    }
}
