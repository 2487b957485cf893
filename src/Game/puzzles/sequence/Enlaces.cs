using System.Reflection;
using System.Runtime.ExceptionServices;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// Reaches the mechanisms of other rooms' puzzles (the world crank, the touch-held cranks and gems, the
/// clock handler) by the names of the members they share with these puzzles: a flag read every frame
/// or an operation run by name. These puzzles then need nothing of those classes but that one member.
/// </summary>
internal static class Enlaces
{
    const BindingFlags Publicos = BindingFlags.Instance | BindingFlags.Public;
    static readonly Dictionary<(Type, string), MemberInfo?> miembros = new();

    static MemberInfo? Miembro(Type tipo, string nombre)
    {
        lock (miembros)
        {
            if (miembros.TryGetValue((tipo, nombre), out var m)) return m;
            m = (MemberInfo?)tipo.GetField(nombre, Publicos) ?? tipo.GetProperty(nombre, Publicos);
            if (m is FieldInfo f && f.FieldType != typeof(bool)) m = null;
            if (m is PropertyInfo p && (p.PropertyType != typeof(bool) || !p.CanRead)) m = null;
            miembros[(tipo, nombre)] = m;
            return m;
        }
    }

    /// <summary>The first component of <paramref name="objeto"/> with a bool flag named <paramref name="bandera"/>.</summary>
    public static Component? ConBandera(GameObject? objeto, string bandera)
    {
        if (objeto is null) return null;
        foreach (var c in objeto.Components)
            if (Miembro(c.GetType(), bandera) is not null) return c;
        return null;
    }

    /// <summary>The flag's value; false when the component is missing or has no such flag.</summary>
    public static bool Bandera(Component? componente, string bandera)
    {
        if (componente is null) return false;
        return Miembro(componente.GetType(), bandera) switch
        {
            FieldInfo f => (bool)f.GetValue(componente)!,
            PropertyInfo p => (bool)p.GetValue(componente)!,
            _ => false,
        };
    }

    /// <summary>The first component of <paramref name="objeto"/> that has a parameterless operation <paramref name="operacion"/>.</summary>
    public static Component? ConOperacion(GameObject? objeto, string operacion)
    {
        if (objeto is null) return null;
        foreach (var c in objeto.Components)
            if (Messages.Lookup(c.GetType(), operacion, 0) is not null) return c;
        return null;
    }

    /// <summary>Runs the operation at once on that one component (a message would reach the whole object).</summary>
    public static void Llamar(Component? componente, string operacion)
    {
        if (componente is null) return;
        var m = Messages.Lookup(componente.GetType(), operacion, 0);
        if (m is null) return;
        try { m.Invoke(componente, null); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
