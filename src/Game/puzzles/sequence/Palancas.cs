using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>One lever: a tap flips it, shown by its vertical scale (-1 up, +1 down).</summary>
public sealed class activarPalanca : Component
{
    public bool arriba;
    public manejadorPalancas manejador = null!;
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnTap()
    {
        arriba = !arriba;
        intercambiar();
        manejador?.comprobacion();
        sonido?.Play();
    }

    public void intercambiar()
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(s.X, arriba ? -1 : 1, s.Z);
    }
}

/// <summary>The lever gallery: every lever as the solution says saves the flag and leads to the high wagon.</summary>
public sealed class manejadorPalancas : Component
{
    public List<bool> soluciones = new();
    public List<GameObject> palancas = new();
    public AudioSource? sonido;
    public string llaveSalvado = "";

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    public void comprobacion()
    {
        // a solution shorter than the row cannot be met
        if (soluciones.Count < palancas.Count) return;
        for (int i = 0; i < palancas.Count; i++)
            if (soluciones[i] != (palancas[i].GetComponent<activarPalanca>()?.arriba ?? false)) return;
        Store.Save(llaveSalvado, true);
        sonido?.Play();
        Invoke(nameof(regresar), 2f);
    }

    public void regresar() => Fade.To("E519VAGONALTA", Color.Black, 5f);
}
