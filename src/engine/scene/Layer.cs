using System.Numerics;

namespace Stepstone.Engine;

/// <summary>An orthographic view. The canvas has its origin at the centre, with y up.</summary>
/// <param name="unitsPerWorld">How many of its layers' units make one world unit.</param>
public sealed class Camera(float unitsPerWorld)
{
    public const float RestingSize = 0.6f;

    /// <summary>The point at the centre of the canvas, in its layers' units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Half the height of the view, in world units.</summary>
    public float Size { get; set; } = RestingSize;

    /// <summary>Only the layers whose mask shares a bit with this are drawn and touched.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Canvas units for one of its layers' units.</summary>
    public float Magnification => Host.CanvasSize.Y / 2 / (Size * unitsPerWorld);

    internal Matrix3x2 ToCanvas => Matrix3x2.CreateTranslation(-Position) * Matrix3x2.CreateScale(Magnification);
}

/// <summary>Shows the nodes below it through a camera and tests touches on them. Layers may nest; the nearest holds.</summary>
public sealed class Layer(Camera camera, int mask) : Component
{
    public Camera Camera => camera;

    /// <summary>The layer's ray tester: while it is off, touches pass through the layer.</summary>
    public bool TakesTouches { get; set; } = true;

    internal bool IsCulled => (camera.CullingMask & mask) == 0;
}
