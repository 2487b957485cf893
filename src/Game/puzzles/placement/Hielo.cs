using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// An orb held in the ice until the melody is played on the note buttons: each button appends its letter
/// to <see cref="clave"/> and runs <see cref="comprobar"/>. The melody counts anywhere in the notes played
/// since the room was entered; the release is saved and the orb falls under physics.
/// </summary>
public sealed class ManejadorHielo : Component
{
    public const string melodia = "DCABCB";

    public bool resuelto;
    public string llaveSalvado = "";
    /// <summary>The notes played in this visit, one letter each.</summary>
    public string clave = "";
    public Rigidbody? orbe;
    public AudioSource? sonido;
    public Transform? pFinal;

    protected override void OnSceneStart()
    {
        orbe = orbe?.gameObject.GetComponent<Rigidbody>();
        sonido = GetComponent<AudioSource>();
        clave = "";
        resuelto = Store.Load(llaveSalvado, false);
        if (!resuelto || orbe is null) return;
        if (pFinal is not null) orbe.transform.Position = pFinal.Position;
        orbe.simulated = true;
    }

    /// <summary>Appends one note (the note buttons' letter) and tests the melody.</summary>
    public void agregarNota(string nota)
    {
        clave += nota;
        comprobar();
    }

    public void comprobar()
    {
        if (resuelto || !clave.Contains(melodia, StringComparison.Ordinal)) return;
        resuelto = true;
        if (orbe is not null) orbe.simulated = true;
        sonido?.Play();
        Store.Save(llaveSalvado, true);
    }
}

/// <summary>A block of ice that bursts when its lock opens: the screen shakes, the chunks fly and the orb inside shows.</summary>
public sealed class explotarHielo : Component
{
    public bool resuelto;
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the locked-door component on this object
    public List<GameObject> trozos = new();
    public GameObject orbe = null!;
    public Collider? col;
    public ParticleEffect? particulas;

    protected override void OnSceneStart()
    {
        particulas = particulas?.gameObject.GetComponent<ParticleEffect>();
        col = GetComponent<Collider>();
        resuelto = Store.Load(llaveSalvado, false);
        if (!resuelto) return;
        foreach (var t in trozos) t?.SetActive(false);
        orbe?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Input.GetDevKeyDown("Space")) Abrir();
    }

    public void Abrir()
    {
        particulas?.Play();
        if (Camera is not null) Tween.Shake(Camera.gameObject, V(-0.1f, 0, 0), time: 1f);
        Invoke(nameof(colocarOrbe), 0.1f);
        if (col is not null) col.enabled = false;
        foreach (var t in trozos)
        {
            if (t is null) continue;
            int g = Random.Range(-5, 5);
            var cuerpo = t.GetComponent<Rigidbody>();
            if (cuerpo is null) continue;
            cuerpo.simulated = true;
            cuerpo.AddImpulse(new System.Numerics.Vector2(g, 5));
        }
    }

    public void colocarOrbe() => orbe?.SetActive(true);
}

/// <summary>Shows or hides the broken ice from a flag saved elsewhere; with nothing saved the room stays as laid out.</summary>
public sealed class estadoHielo : Component
{
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";
    public GameObject quebrado = null!;

    protected override void OnSceneStart()
    {
        if (Store.Has<bool>(llaveSalvado)) quebrado?.SetActive(Store.LoadBool(llaveSalvado));
    }
}
