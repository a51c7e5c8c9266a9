using System.Numerics;
using Engine.Debugging;
using Raylib_cs;
using EngineColor = Engine.Color;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.World;

/// <summary>
/// Draws a scene's recorded gizmos over its world: shapes inside the 3D pass with the depth test off, so nothing in the
/// world hides them, and labels afterwards in screen space. The engine's left-handed world is mirrored in Z as the
/// world renderer does.
/// </summary>
internal static class GizmoPainter
{
    private const int SphereRings = 8;
    private const int SphereSlices = 12;
    private const int LabelSize = 16;

    /// <summary>
    /// Between BeginMode3D and EndMode3D, seen from <paramref name="eye"/> (engine space). A sphere around the eye
    /// itself (the listener on the camera that draws) would only smear across the picture, so it is left out.
    /// </summary>
    public static void DrawShapes(IReadOnlyList<GizmoPrimitive> primitives, Vector3 eye)
    {
        if (primitives.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < primitives.Count; i++)
        {
            var p = primitives[i];
            var color = ToRl(p.Color);
            switch (p.Shape)
            {
                case GizmoShape.Line:
                    RL.DrawLine3D(ToRl(p.From), ToRl(p.To), color);
                    break;
                case GizmoShape.Arrow:
                    DrawArrow(p.From, p.To, color);
                    break;
                case GizmoShape.WireSphere when !AroundEye(p, eye):
                    DrawWireSphere(p.From, p.Radius, color);
                    break;
                case GizmoShape.Sphere when !AroundEye(p, eye):
                    RL.DrawSphereEx(ToRl(p.From), p.Radius, SphereRings, SphereSlices, color);
                    break;
                case GizmoShape.WireBox:
                    DrawWireBox(p.From, p.Size, p.Rotation, color);
                    break;
                case GizmoShape.WireCapsule:
                    RL.DrawCapsuleWires(ToRl(p.From), ToRl(p.To), p.Radius, SphereSlices, SphereRings / 2, color);
                    break;
                case GizmoShape.Label:
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>After EndMode3D: each label centred where its point appears, skipped when the point is behind the camera.</summary>
    public static void DrawLabels(IReadOnlyList<GizmoPrimitive> primitives, Camera3D camera)
    {
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        for (int i = 0; i < primitives.Count; i++)
        {
            var p = primitives[i];
            if (p.Shape != GizmoShape.Label || p.Text is null)
            {
                continue;
            }
            var at = ToRl(p.From);
            if (Vector3.Dot(at - camera.Position, forward) <= 0.01f)
            {
                continue;
            }
            var screen = RL.GetWorldToScreen(at, camera);
            int width = RL.MeasureText(p.Text, LabelSize);
            int x = (int)screen.X - (width / 2), y = (int)screen.Y - LabelSize - 4;
            RL.DrawRectangle(x - 3, y - 2, width + 6, LabelSize + 4, new RlColor(0, 0, 0, 150));
            RL.DrawText(p.Text, x, y, LabelSize, ToRl(p.Color));
        }
    }

    private static bool AroundEye(in GizmoPrimitive p, Vector3 eye) => Vector3.Distance(p.From, eye) < p.Radius + 0.05f;

    private static void DrawArrow(Vector3 from, Vector3 to, RlColor color)
    {
        RL.DrawLine3D(ToRl(from), ToRl(to), color);
        var along = to - from;
        float length = along.Length();
        if (length < 1e-5f)
        {
            return;
        }
        var direction = along / length;
        var side = Vector3.Cross(direction, MathF.Abs(direction.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
        side = Vector3.Normalize(side) * (length * 0.12f);
        var back = to - (direction * (length * 0.25f));
        RL.DrawLine3D(ToRl(to), ToRl(back + side), color);
        RL.DrawLine3D(ToRl(to), ToRl(back - side), color);
    }

    private static void DrawWireSphere(Vector3 center, float radius, RlColor color)
    {
        var c = ToRl(center);
        RL.DrawCircle3D(c, radius, Vector3.UnitX, 0f, color);
        RL.DrawCircle3D(c, radius, Vector3.UnitX, 90f, color);
        RL.DrawCircle3D(c, radius, Vector3.UnitY, 90f, color);
    }

    private static void DrawWireBox(Vector3 center, Vector3 size, Quaternion rotation, RlColor color)
    {
        var half = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = ToRl(center + Vector3.Transform(local, rotation));
        }
        for (int i = 0; i < 8; i++)
        {
            // Each corner joins the ones that differ from it in one axis, counted once.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    RL.DrawLine3D(corners[i], corners[i | bit], color);
                }
            }
        }
    }

    private static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
