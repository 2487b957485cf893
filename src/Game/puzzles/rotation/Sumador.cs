using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A number stone; its object carries the tag "numero".</summary>
public sealed class numero : Component
{
    public const string Etiqueta = "numero";

    public int valor;
}

/// <summary>A slot of the adder: it keeps the value of the last number stone that entered, even once it is gone.</summary>
public sealed class manejadorNumeros : Component
{
    public int valorActual;
    public controladorSumador manejador = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(numero.Etiqueta)) return;
        if (other.gameObject.GetComponent<numero>() is not { } n) return;
        valorActual = n.valor;
        manejador?.comprobar();
    }
}

/// <summary>The adder: when its slots add up to 11 while the plate XI is in place, the bolt is drawn back.</summary>
public sealed class controladorSumador : Component
{
    public const int Objetivo = 11;

    public List<GameObject> captadores = new();
    public int valorFinal;
    public GameObject pasador = null!;
    public GameObject pieza11 = null!;
    public string llaveSalvado = "";
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    public void comprobar()
    {
        valorFinal = 0;
        foreach (var c in captadores)
            valorFinal += c?.GetComponent<manejadorNumeros>()?.valorActual ?? 0;
        if (valorFinal != Objetivo || pieza11 is not { activeInHierarchy: true }) return;
        sonido?.Play();
        pasador.SetActive(true);
        Store.Save(llaveSalvado, true);
    }
}
