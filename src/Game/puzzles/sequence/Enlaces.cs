using System.Reflection;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// Reads the flag of the touch-held cranks and gems by its name: the drawbridge and the gem bars need
/// nothing of those components but the one bool they keep while a finger holds them.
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
}
