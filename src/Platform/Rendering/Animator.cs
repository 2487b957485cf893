using System.Numerics;

namespace Portcullis.Platform;

/// <summary>A short clip: sprite frames, or moves keyed in time relative to where the object stood.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public List<Sprite> frames = new();
    public float frameRate = 12f;
    public bool loop;
    public List<AnimationKey> keys = new();

    public float Length
    {
        get
        {
            float l = frames.Count > 0 ? frames.Count / Math.Max(0.001f, frameRate) : 0;
            foreach (var k in keys) l = Math.Max(l, k.time);
            return l;
        }
    }
}

/// <summary>One key of a keyed move: offsets from the object's pose when the clip began.</summary>
public sealed class AnimationKey
{
    public float time;
    public Vector3 position;
    public float rotation;
    public Vector3 scale = Vector3.One;
    public Color color = Color.White;
}

/// <summary>Maps trigger names to clips. A trigger with no clip is ignored, as an animator would.</summary>
public sealed class Animator : Component
{
    public Dictionary<string, AnimationClip> clips = new();

    /// <summary>The clip shown when nothing was triggered yet (its first frame), if any.</summary>
    public string? defaultClip;

    readonly List<string> triggered = new();
    Vector3 basePos, baseScale;
    float baseRot;
    Color baseColor;
    float clipTime;

    public string? CurrentClip { get; private set; }
    public bool IsPlaying { get; private set; }
    public IReadOnlyList<string> TriggerHistory => triggered;

    public void SetTrigger(string trigger)
    {
        triggered.Add(trigger);
        if (!clips.TryGetValue(trigger, out var clip)) return;
        Play(clip);
    }

    public void Play(string clipName)
    {
        if (clips.TryGetValue(clipName, out var clip)) Play(clip);
    }

    void Play(AnimationClip clip)
    {
        // triggered again while a keyed clip still moves the object: start from the same rest pose, not
        // from wherever the object is mid-move (a diary tapped twice would creep away, a notebook shrink)
        bool midMove = IsPlaying && CurrentClip is not null && clips.TryGetValue(CurrentClip, out var running) && running.keys.Count > 0;
        CurrentClip = clip.name.Length > 0 ? clip.name : clips.FirstOrDefault(kv => kv.Value == clip).Key;
        clipTime = 0;
        IsPlaying = true;
        if (!midMove)
        {
            basePos = transform.LocalPosition;
            baseRot = transform.LocalEulerAngles.Z;
            baseScale = transform.LocalScale;
            baseColor = GetComponent<SpriteRenderer>()?.color ?? Color.White;
        }
        else if (clip.keys.Count == 0)
        {
            // a clip of frames only leaves the pose alone: put the interrupted move back at rest
            transform.LocalPosition = basePos;
            var e = transform.LocalEulerAngles;
            transform.LocalEulerAngles = new Vector3(e.X, e.Y, baseRot);
            transform.LocalScale = baseScale;
            if (GetComponent<SpriteRenderer>() is { } sr) sr.color = baseColor;
        }
        Apply(clip, 0);
    }

    protected override void OnFrame()
    {
        if (!IsPlaying || CurrentClip is null || !clips.TryGetValue(CurrentClip, out var clip)) return;
        clipTime += Time.deltaTime;
        var len = clip.Length;
        if (clipTime >= len)
        {
            if (clip.loop && len > 0) clipTime %= len;
            else { clipTime = len; IsPlaying = false; }
        }
        Apply(clip, clipTime);
    }

    void Apply(AnimationClip clip, float t)
    {
        var sr = GetComponent<SpriteRenderer>();
        if (clip.frames.Count > 0 && sr is not null)
        {
            int i = Math.Min(clip.frames.Count - 1, (int)(t * clip.frameRate));
            sr.sprite = clip.frames[i];
        }
        if (clip.keys.Count == 0) return;
        AnimationKey a = clip.keys[0], b = clip.keys[^1];
        for (int i = 0; i < clip.keys.Count - 1; i++)
            if (t >= clip.keys[i].time && t <= clip.keys[i + 1].time) { a = clip.keys[i]; b = clip.keys[i + 1]; break; }
        float span = b.time - a.time;
        float u = span <= 0 ? 1 : Math.Clamp((t - a.time) / span, 0, 1);
        transform.LocalPosition = basePos + Vector3.Lerp(a.position, b.position, u);
        var e = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new Vector3(e.X, e.Y, baseRot + a.rotation + (b.rotation - a.rotation) * u);
        transform.LocalScale = baseScale * Vector3.Lerp(a.scale, b.scale, u);
        if (sr is not null) sr.color = baseColor * Color.Lerp(a.color, b.color, u);
    }
}
