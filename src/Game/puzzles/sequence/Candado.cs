using System.Globalization;
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// One number wheel of the combination padlock: each tap turns it on by one digit (1 to 6, then 1 again),
/// moves its digit strip behind the window and asks the padlock to check the code.
/// </summary>
public sealed class candadoCombinacion : Component
{
    public bool resuelto;
    public string llaveSalvado = "";
    public GameObject dial = null!;
    public GameObject padre = null!;
    public int posActual = 3;
    /// <summary>Strip heights for digits 1 to 6; 6 is drawn below 1, so it sits lowest.</summary>
    public List<float> posiciones = [-8.74f, -5.98f, -3.07f, -0.22f, 2.46f, -11.86f];
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        MoverTira();
        resuelto = Store.Load(llaveSalvado, false);
    }

    protected override void OnTap()
    {
        if (resuelto) return;
        posActual = posActual == 6 ? 1 : posActual + 1;
        sonido?.Play();
        MoverTira();
        padre.GetComponent<manejadorCandado>()?.comprobar();
    }

    /// <summary>Sets the wheel to a digit at once, without sound or check.</summary>
    internal void mostrar(int digito)
    {
        posActual = digito;
        MoverTira();
    }

    void MoverTira()
    {
        // a digit outside 1..6 (scene data) leaves the strip where it is
        int i = posActual - 1;
        if (i < 0 || i >= posiciones.Count) return;
        var p = dial.transform.Position;
        dial.transform.Position = new Vector3(p.X, posiciones[i], 0);
    }
}

/// <summary>
/// The padlock: after every turn it reads the four wheels and compares their digits, written one after
/// the other, with the code. A match shows the open shackle, plays its sound and saves the solution. A
/// padlock already solved (the game continued in its close-up) shows open at its code, not locked at the
/// wheels' start digits.
/// </summary>
public sealed class manejadorCandado : Component
{
    public string llaveSalvado = "";
    public GameObject dial1 = null!;
    public GameObject dial2 = null!;
    public GameObject dial3 = null!;
    public GameObject dial4 = null!;
    public int valor1, valor2, valor3, valor4;
    /// <summary>Four characters, each a digit 1 to 6, in wheel order.</summary>
    public string combinacion = "";
    public GameObject candado = null!;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        if (!Store.Load(llaveSalvado, false) || combinacion.Length != 4) return;
        GameObject[] ruedas = [dial1, dial2, dial3, dial4];
        for (int i = 0; i < 4; i++)
            if (combinacion[i] is >= '1' and <= '6') ruedas[i]?.GetComponent<candadoCombinacion>()?.mostrar(combinacion[i] - '0');
        candado?.SetActive(true);
    }

    public void comprobar()
    {
        valor1 = Digito(dial1);
        valor2 = Digito(dial2);
        valor3 = Digito(dial3);
        valor4 = Digito(dial4);
        var leido = string.Concat(
            valor1.ToString(CultureInfo.InvariantCulture), valor2.ToString(CultureInfo.InvariantCulture),
            valor3.ToString(CultureInfo.InvariantCulture), valor4.ToString(CultureInfo.InvariantCulture));
        if (!string.Equals(leido, combinacion, StringComparison.Ordinal)) return;
        candado.SetActive(true);
        sonido?.Play();
        Store.Save(llaveSalvado, true);
    }

    static int Digito(GameObject rueda) => rueda.GetComponent<candadoCombinacion>()?.posActual ?? 0;
}

/// <summary>Restores the padlocked door: once the code was found the door shows open and the padlock is gone.</summary>
public sealed class estadoCandado : Component
{
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";
    public bool resuelto;
    public GameObject candado = null!;
    public GameObject puerta = null!;
    public GameObject cerrada = null!;

    protected override void OnSceneStart()
    {
        resuelto = Store.Load(llaveSalvado, false);
        if (!resuelto) return;
        cerrada.SetActive(false);
        candado.SetActive(false);
        puerta.SetActive(true);
    }
}
