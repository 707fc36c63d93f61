using System.Numerics;

namespace Stepstone.Engine;

/// <summary>Finds what lies under a point of the canvas.</summary>
static class RayTester
{
    /// <summary>Appends the graphics at or below <paramref name="node"/> that take a touch there, front to back.</summary>
    public static void Cast(Node node, Matrix3x2 parentToWorld, Layer? layer, Vector2 point, List<Graphic> hits)
    {
        if (!node.Shown)
            return;
        layer = node.Find<Layer>() ?? layer;
        var toWorld = node.ToParent * parentToWorld;
        var local = Node.Undo(layer is null ? toWorld : toWorld * layer.Camera.ToCanvas, point);
        if (node.Clips && !node.Contains(local))
            return;
        for (int i = node.ChildList.Count - 1; i >= 0; i--)
            Cast(node.ChildList[i], toWorld, layer, point, hits);
        if (layer is { TakesTouches: false } or { IsCulled: true })
            return;
        foreach (var component in node.ComponentList)
        {
            if (component is Graphic { Enabled: true, TakesTouches: true } graphic && graphic.Covers(local))
            {
                hits.Add(graphic);
                return;
            }
        }
    }
}
