using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// Lets the player drag the own object with a finger. The drag starts when a press lands on any collider
/// near the pointer; the object then follows the finger at z = 0 without jumping.
/// </summary>
public sealed class Arrastrar : Component, IDraggable
{
    public bool draggingItem;
    public GameObject? draggedObject;
    public Vector2 touchOffset;

    protected override void OnFrame()
    {
        if (Input.PointerHeld) arrastrar();
        else if (draggingItem) draggingItem = false;
    }

    void arrastrar()
    {
        var p3 = Camera.ScreenToWorldPoint(Input.PointerPosition);
        var p = new Vector2(p3.X, p3.Y);
        if (draggingItem)
        {
            draggedObject!.transform.Position = new Vector3(p.X + touchOffset.X, p.Y + touchOffset.Y, 0);
            return;
        }
        // a short ray from the pointer, pointing away from the world origin
        if (Physics.RaycastAll(p, p, 0.5f).Count == 0) return;
        draggingItem = true;
        draggedObject = gameObject;
        var propia = transform.Position;
        touchOffset = new Vector2(propia.X, propia.Y) - p;
    }
}
