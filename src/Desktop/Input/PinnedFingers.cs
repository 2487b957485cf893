using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Desktop.Input;

/// <summary>
/// Extra fingers for a one-mouse player: a right click pins a finger (touch 1, 2, ...) on the point under
/// it, and a second right click on a pinned finger lifts it. The mouse stays touch 0, so two-handed
/// controls (two cranks, two gems at once) can be held with one hand on the mouse.
/// </summary>
public sealed class PinnedFingers
{
    /// <summary>How close (screen pixels) a right click must be to a pinned finger to lift it.</summary>
    public const float PickRadius = 26f;

    readonly List<(int id, Vector2 at)> pinned = new();
    readonly List<(int id, Vector2 at)> lifting = new();

    public IReadOnlyList<(int id, Vector2 at)> Pinned => pinned;

    /// <summary>A right click at <paramref name="screen"/>: lifts the pinned finger there, or pins a new one.</summary>
    public void RightClick(Vector2 screen)
    {
        int near = -1;
        float best = PickRadius * PickRadius;
        for (int i = 0; i < pinned.Count; i++)
        {
            float d = Vector2.DistanceSquared(pinned[i].at, screen);
            if (d <= best) { best = d; near = i; }
        }
        if (near >= 0)
        {
            lifting.Add(pinned[near]);
            pinned.RemoveAt(near);
            return;
        }
        int id = 1;
        while (pinned.Any(p => p.id == id) || lifting.Any(p => p.id == id)) id++;
        pinned.Add((id, screen));
    }

    public void LiftAll()
    {
        lifting.AddRange(pinned);
        pinned.Clear();
    }

    /// <summary>Feeds the fingers to the input for the next frame.</summary>
    public void Feed(InputState input)
    {
        foreach (var (id, at) in lifting) input.SetTouch(id, at, false);
        lifting.Clear();
        foreach (var (id, at) in pinned) input.SetTouch(id, at, true);
    }
}
