/*
 * Assembles the pause menu once and returns its PauseMenu component with the controls already
 * wired. Build lays out the dimmer, card, title, buttons and two volume rows, and VolumeRow makes
 * one row and returns its controls in an object of the same name. Nothing here handles a press or
 * changes a volume: that is left to PauseMenu, which gets a volume control bound to the scene's
 * mixer.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.UI;
using Quorvel.Utils;
using static GameUiKit;

/// <summary>Builds the pause menu on a canvas of its own above the HUD, so while open it takes every touch.</summary>
internal static class PauseMenuBuilder
{
    private static readonly Vector2 Centre = new(0.5f);

    public static PauseMenu Build(Scene scene, Transform parent)
    {
        var canvas = scene.CreateObject("Pause Menu", parent).AddComponent<Canvas>();
        canvas.SortOrder = 10;
        UiRect.Of(canvas.SceneObject);
        var root = canvas.Transform;

        // The panel is a child of the canvas object that carries PauseMenu, so hiding the panel
        // does not switch off the component itself.
        var panelRoot = scene.CreateObject("Panel", root);
        UiRect.Of(panelRoot).Stretch();
        // The dimmer catches the pointer, so nothing under the menu reacts while it is open.
        var dimmer = Image(scene, "Dimmer", panelRoot.Transform, Centre, Vector2.Zero, Vector2.Zero, Ink.WithAlpha(0.62f), corner: 0f, catchesPointer: true);
        dimmer.Rect.Stretch();
        var card = Image(scene, "Card", panelRoot.Transform, Centre, new Vector2(0f, 20f), new Vector2(900f, 1280f), Panel, corner: 64f);
        Image(scene, "Card Rim", card.Transform, Centre, Vector2.Zero, new Vector2(900f, 1280f), Color.White.WithAlpha(0.06f), corner: 64f);
        var title = Label(scene, "Title", card.Transform, "PAUSED", 104f, Cream);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(760f, 130f));
        var noSound = Label(scene, "No Sound", card.Transform, "No sound device found: the game plays silently", 34f, Coral);
        noSound.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -195f), new Vector2(800f, 50f));

        var resume = Button(scene, "Resume", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -310f), new Vector2(640f, 150f), HudBuilder.Teal,
            "RESUME", 64f);
        // Offsets run from the card's top to each row's middle. At 240 high, the rows cover 420 to
        // 660 and 700 to 940, between the resume button ending at 385 and the edges button
        // starting at 960, so moving one means checking the others.
        var music = VolumeRow(scene, card.Transform, "MUSIC", -540f);
        var effects = VolumeRow(scene, card.Transform, "EFFECTS", -820f);
        var edges = Button(scene, "Smooth Edges", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -995f), new Vector2(640f, 70f), PanelLight,
            "SMOOTH EDGES", 38f);
        var quit = Button(scene, "Quit", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(640f, 140f), Coral,
            "SAVE & QUIT", 56f);
        var hint = Label(scene, "Hint", card.Transform, "Esc to resume", 38f, Muted);
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(700f, 60f));

        var volumes = new MixerVolumeControl(scene.Preferences) { mixer = scene.Audio.Mixer };
        return canvas.SceneObject.AddComponent<PauseMenu>(m =>
        {
            m.panel = panelRoot;
            m.volumes = volumes;
            m.resumeButton = resume;
            m.quitButton = quit;
            m.multisamplingButton = edges;
            // Looks the caption up by the names of the button's children. A renamed child raises
            // no error here: the chain yields null and the label is left unset.
            m.multisamplingLabel = edges.Transform.Find("Face")?.Find("Caption")?.SceneObject.GetComponent<Text>();
            m.music = music;
            m.effects = effects;
            m.noSoundNote = noSound.SceneObject;
        });
    }

    private static VolumeRow VolumeRow(Scene scene, Transform card, string caption, float y)
    {
        var row = Image(scene, caption + " Row", card, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(780f, 240f), PanelLight, corner: 44f);
        var label = Label(scene, "Label", row.Transform, caption, 50f, Cream, TextAlignment.MiddleLeft);
        label.Rect.Place(new Vector2(0f, 1f), new Vector2(210f, -58f), new Vector2(340f, 70f));
        // Teal and ON are only the starting look; the same teal is handed on as onColor, so the
        // two must stay equal.
        var toggle = Button(scene, "Switch", row.Transform, new Vector2(1f, 1f), new Vector2(-130f, -58f), new Vector2(190f, 84f), HudBuilder.Teal, "ON", 42f);
        var down = Button(scene, "Down", row.Transform, new Vector2(0f, 0f), new Vector2(80f, 70f), new Vector2(96f), Panel, "-", 64f);
        var up = Button(scene, "Up", row.Transform, new Vector2(1f, 0f), new Vector2(-80f, 70f), new Vector2(96f), Panel, "+", 64f);
        var track = Image(scene, "Track", row.Transform, new Vector2(0.5f, 0f), new Vector2(-55f, 70f), new Vector2(370f, 40f), Ink, corner: 20f);
        // Sits 5 units inside the track on every side. With a horizontal fill the level changes
        // through FillAmount, while the bar's size stays fixed.
        var bar = Image(scene, "Fill", track.Transform, Centre, Vector2.Zero, new Vector2(360f, 30f), HudBuilder.Gold, corner: 15f);
        bar.FillMethod = FillMethod.Horizontal;
        var value = Label(scene, "Value", row.Transform, "", 36f, Cream);
        value.Rect.Place(new Vector2(1f, 0f), new Vector2(-200f, 70f), new Vector2(110f, 50f));
        // The cast and the name lookup give null when the button's graphic is not an Image or the
        // caption is missing, so a row can come back with those fields empty.
        return new VolumeRow
        {
            toggle = toggle,
            toggleFace = toggle.TargetGraphic as Image,
            toggleLabel = toggle.Transform.Find("Face")?.Find("Caption")?.SceneObject.GetComponent<Text>(),
            down = down,
            up = up,
            bar = bar,
            value = value,
            onColor = HudBuilder.Teal,
            offColor = Muted,
        };
    }
}
