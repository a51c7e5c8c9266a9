using System.Numerics;
using Engine;
using Engine.UI;
using static GameUiKit;

/// <summary>Builds the guide: chevrons to the goal, a caption under the counter, a badge for the screen's edge and an arrow over the cry button.</summary>
internal static class GuideBuilder
{
    public static Guide Build(Scene scene, Transform parent, HudBuilder hud, float scrollingSpeed)
    {
        var o = scene.CreateObject("Guide", parent);
        var arrow = SceneKit.ArrowPath(scene, "Guide Arrow", o.Transform, "Guide Arrows", 0.8f);

        var badge = Image(scene, "Guide Badge", hud.Root, new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 96f), HudBuilder.Gold, corner: 48f);
        Image(scene, "Rim", badge.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(284f, 80f), Ink.WithAlpha(0.88f), corner: 40f);
        var text = Label(scene, "Caption", badge.Transform, "DESK", 50f, HudBuilder.Gold);
        text.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(260f, 76f));

        var hint = Label(scene, "Cry Hint", hud.Root, "\u2193", 130f, HudBuilder.Gold);
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 690f), new Vector2(200f, 150f));
        hint.OutlineWidth = 5f;
        hint.OutlineColor = Ink.WithAlpha(0.8f);

        // One line under the money counter saying what to do at the goal.
        var panel = Image(scene, "Guide Caption", hud.Root, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(860f, 104f),
            Ink.WithAlpha(0.88f), corner: 52f);
        var caption = Label(scene, "Text", panel.Transform, "", 54f, Cream);
        caption.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(820f, 90f));
        panel.SceneObject.SetActive(false);

        return o.AddComponent<Guide>(g =>
        {
            g.captionPanel = panel;
            g.caption = caption;
            g.feetArrow = arrow;
            g.edgeBadge = badge;
            g.edgeText = text;
            g.cryHint = hint.Transform;
            g.scrollingSpeed = scrollingSpeed;
        });
    }
}
