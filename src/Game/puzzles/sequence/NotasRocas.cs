using System.Reflection;
using Portcullis.Platform;

namespace Portcullis.Game;

// Buttons that feed a sequence into another puzzle's handler: the icicle notes into the ice melody,
// the carved rocks into the stone door's code. The handlers keep, check and save; the buttons only add.

/// <summary>An icicle note: a press adds its letter (its object's name) to the melody, wobbles and sounds.</summary>
public sealed class TocarNota : Component
{
    public AudioSource? sonido;
    /// <summary>The ice handler (<c>ManejadorHielo</c>), reached through its melody text <c>clave</c> and its check <c>comprobar</c>.</summary>
    public Component? manejador;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        // the handler on the object scene data names, or one on the note itself
        manejador = Melodia.Buscar(manejador?.gameObject) ?? Melodia.Buscar(gameObject) ?? manejador;
    }

    protected override void OnTap()
    {
        Melodia.Agregar(manejador, name);
        Tween.PunchPosition(gameObject, V(0.4f, 0), time: 0.8f);
        sonido?.Play();
        Melodia.Comprobar(manejador);
    }
}

/// <summary>A carved rock beside the stone door: a press lights it for 0.6 s and adds its value to the code.</summary>
public sealed class activarRoca : Component
{
    public const float Encendida = 0.6f;

    public GameObject? boton;
    public bool activo;
    public AudioSource? sonido;
    public string valor = "";
    public manejadorPiedra? manejador;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        manejador = manejador?.GetComponent<manejadorPiedra>() ?? GetComponent<manejadorPiedra>() ?? manejador;
    }

    protected override void OnTap()
    {
        // never refused: a second press while lit flips it back, and each press brings its own return
        activo = !activo;
        boton?.SetActive(activo);
        sonido?.Play();
        Invoke(nameof(regresar), Encendida);
        if (manejador is null) return;
        manejador.claveActual += valor;
        manejador.comprobar();
    }

    public void regresar()
    {
        activo = !activo;
        boton?.SetActive(false);
        sonido?.Play();
    }
}

/// <summary>
/// Reaches the melody handler by the two members the notes need of it, so the notes depend on nothing
/// else of its class.
/// </summary>
internal static class Melodia
{
    const string Texto = "clave";
    const string Prueba = "comprobar";
    const BindingFlags Publicos = BindingFlags.Instance | BindingFlags.Public;
    static readonly Dictionary<Type, (FieldInfo texto, MethodInfo prueba)?> enlaces = new();

    static (FieldInfo texto, MethodInfo prueba)? Enlace(Type tipo)
    {
        lock (enlaces)
        {
            if (enlaces.TryGetValue(tipo, out var e)) return e;
            var f = tipo.GetField(Texto, Publicos);
            var m = tipo.GetMethod(Prueba, Publicos, Type.EmptyTypes);
            e = f is not null && f.FieldType == typeof(string) && m is not null ? (f, m) : null;
            enlaces[tipo] = e;
            return e;
        }
    }

    /// <summary>The first component of the object with a text <c>clave</c> and an operation <c>comprobar()</c>.</summary>
    public static Component? Buscar(GameObject? objeto)
    {
        if (objeto is null) return null;
        foreach (var c in objeto.Components)
            if (Enlace(c.GetType()) is not null) return c;
        return null;
    }

    public static void Agregar(Component? manejador, string nota)
    {
        if (manejador is null || Enlace(manejador.GetType()) is not { } e) return;
        e.texto.SetValue(manejador, ((string?)e.texto.GetValue(manejador) ?? "") + nota);
    }

    public static void Comprobar(Component? manejador)
    {
        if (manejador is null || Enlace(manejador.GetType()) is not { } e) return;
        try
        {
            e.prueba.Invoke(manejador, null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }
}
