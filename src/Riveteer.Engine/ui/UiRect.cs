namespace Riveteer.Engine;

/// <summary>
/// The place of a UI element inside its parent element (or the whole picture under a canvas), in
/// reference units with y going up, as a usual engine's canvas does:
/// the anchors pick a point or a span of the parent (0,0 bottom-left, 1,1 top-right); the size is
/// added to the anchors' span (so it is the whole size when the anchors meet); the transform's local
/// x and y move the pivot away from the anchor point; its local scale scales the size about the pivot.
/// A copy placed at world (x, y, 0) under a canvas at the origin with bottom-left anchors lands on
/// reference point (x, y) counted from the bottom-left corner.
/// </summary>
public sealed class UiRect : Component
{
    public float anchorMinX = 0.5f;
    public float anchorMinY = 0.5f;
    public float anchorMaxX = 0.5f;
    public float anchorMaxY = 0.5f;
    public float pivotX = 0.5f;
    public float pivotY = 0.5f;
    public float width = 100f;
    public float height = 100f;

    /// <summary>Where the element was laid out last, top-left origin, y down (see <see cref="UiBox"/>).</summary>
    [NotSceneData]
    public UiBox Box { get; private set; }

    protected internal override bool ResetForReuse()
    {
        Box = default;
        return true;
    }

    /// <summary>Stretches to fill the parent (anchors at the corners, no extra size).</summary>
    public UiRect Stretch()
    {
        anchorMinX = 0f; anchorMinY = 0f; anchorMaxX = 1f; anchorMaxY = 1f;
        width = 0f; height = 0f;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent, with a fixed size and an offset from that point.</summary>
    public UiRect Place(float anchorX, float anchorY, float offsetX, float offsetY, float sizeX, float sizeY)
    {
        anchorMinX = anchorMaxX = pivotX = anchorX;
        anchorMinY = anchorMaxY = pivotY = anchorY;
        width = sizeX;
        height = sizeY;
        Vec3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vec3(offsetX, offsetY, p.z);
        return this;
    }

    /// <summary>Lays the element out inside the parent's box.</summary>
    internal void Arrange(UiBox parent)
    {
        float parentBottom = parent.Bottom;
        float anchorLeft = parent.X + anchorMinX * parent.Width;
        float anchorRight = parent.X + anchorMaxX * parent.Width;
        // In y-up terms the parent's bottom edge is at its box's bottom.
        float anchorLow = anchorMinY * parent.Height;
        float anchorHigh = anchorMaxY * parent.Height;
        Vec3 local = Transform.LocalPosition;
        Vec3 scale = Transform.LocalScale;
        float w = (anchorRight - anchorLeft + width) * scale.x;
        float h = (anchorHigh - anchorLow + height) * scale.y;
        float pivotPointX = anchorLeft + pivotX * (anchorRight - anchorLeft) + local.x;
        float pivotPointUp = anchorLow + pivotY * (anchorHigh - anchorLow) + local.y;
        float left = pivotPointX - pivotX * w;
        float bottomUp = pivotPointUp - pivotY * h;
        Box = new UiBox(left, parentBottom - bottomUp - h, w, h);
    }

    /// <summary>A new element under <paramref name="parent"/>, anchored at one point of it with a pivot (default: centred); for UI built in code.</summary>
    public static SceneObject CreateElement(string name, SceneObject parent, float anchorX, float anchorY, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.Place(anchorX, anchorY, x, y, width, height);
        rect.pivotX = pivotX;
        rect.pivotY = pivotY;
        return obj;
    }
}
