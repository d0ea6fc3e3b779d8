/*
 * Builds the small scene trees the UI tests start from: a canvas object, then children under it,
 * with Box setting a rectangle's layout values in one call.
 */
using System.Numerics;

namespace Kiv.Engine.UI.Tests;

internal static class UIBuilder
{
    public static SceneObject Canvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(world, name);
        obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return obj;
    }

    public static SceneObject Child(SceneObject parent, string name, Action<UIRect>? rect = null)
    {
        var obj = new SceneObject(parent.World, name);
        obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        // The component type is inferred from Action<UIRect>; with a null action no UIRect is
        // added here.
        if (rect is not null) obj.AddComponent(rect);
        return obj;
    }

    public static UIRect Box(this UIRect r, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        r.MinAnchor = anchorMin;
        r.MaxAnchor = anchorMax;
        r.Pivot = pivot;
        r.Offset = position;
        r.Size = size;
        return r;
    }
}
