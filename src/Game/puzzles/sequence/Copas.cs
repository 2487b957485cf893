using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The guards' shell game: a tap on the dealer lifts all cups for 2 s, then ten animated swaps shuffle
/// them. Nothing is won, lost or saved.
/// </summary>
public sealed class animarCopas : Component
{
    public List<GameObject> copas = new();
    public float velocidad = 0.3f;
    public AudioSource? sonido;
    public int Lenght = 3;
    public List<int> list = new();

    const int Cubiletes = 3;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnTap() => juegoNuevo();

    public void juegoNuevo()
    {
        Invoke(nameof(jugar), 2f);
        foreach (var c in copas) c?.GetComponent<abrirCopa>()?.abrir();
    }

    public void jugar() => StartSequence(MyCounter(10), nameof(MyCounter));

    IEnumerator<Wait> MyCounter(int veces)
    {
        for (int i = 0; i < veces; i++)
        {
            GenerateRandom();
            yield return Wait.Seconds(0.5f);
        }
    }

    public void GenerateRandom()
    {
        // only three distinct indices exist: asking for more would never end
        int cuantos = Math.Min(Lenght, Cubiletes);
        for (int i = 0; i < cuantos; i++)
        {
            int n = Random.Range(0, Cubiletes);
            while (list.Contains(n)) n = Random.Range(0, Cubiletes);
            list.Add(n);
        }
        if (list.Count >= 2 && list[0] < copas.Count && list[1] < copas.Count)
            intercambiar(copas[list[0]], copas[list[1]]);
        list.Clear();
    }

    public void intercambiar(GameObject copaA, GameObject copaB)
    {
        float v = velocidad;
        var posA = copaA.transform.Position;
        var posB = copaB.transform.Position;
        Tween.MoveTo(copaA, posB, time: v, delay: v, easing: Ease.EaseInOutSine);
        Tween.MoveBy(copaA, new Vector3(0, 2, 0), time: v);
        Tween.MoveTo(copaB, posA, time: v, delay: v, easing: Ease.EaseInOutSine);
        Tween.MoveBy(copaB, new Vector3(0, -2, 0), time: v);
        sonido?.Play();
    }
}

/// <summary>One cup: lifted for 2 s by the dealer or by a tap, showing the ball if it hides it.</summary>
public sealed class abrirCopa : Component
{
    public SpriteRenderer? copa;
    public GameObject? copaA;
    public GameObject? bola;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        copa = GetComponent<SpriteRenderer>();
        sonido = GetComponent<AudioSource>();
    }

    protected override void OnTap()
    {
        abrir();
        sonido?.Play();
    }

    public void abrir()
    {
        if (copa is not null) copa.enabled = false;
        copaA?.SetActive(true);
        // the closed cup is drawn over the ball afterwards; the ball is never hidden again
        bola?.SetActive(true);
        Invoke(nameof(restaurar), 2f);
    }

    public void restaurar()
    {
        if (copa is not null) copa.enabled = true;
        copaA?.SetActive(false);
    }
}
