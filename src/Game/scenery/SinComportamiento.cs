using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

// Components that do nothing. They exist so that scene data naming them still loads; an object that
// carries one behaves as if it were not there.

/// <summary>Does nothing.</summary>
public sealed class animarColor : Component { }

/// <summary>Does nothing.</summary>
public sealed class manejadorPuertaP : Component { }

/// <summary>Does nothing.</summary>
public sealed class manejadorPuertaPajaro : Component { }

/// <summary>Does nothing.</summary>
public sealed class puzzle : Component { }

/// <summary>Does nothing.</summary>
public sealed class CambiosNuevos : Component { }

/// <summary>Only carries an offset that nothing reads.</summary>
public sealed class moverMouse : Component
{
    public Vector3 touchOffset;
}
