using System.Reflection;

namespace Portcullis.Game;

/// <summary>The assembly holding the game's components, for the scene loader to find classes by name.</summary>
public static class GameAssembly
{
    public static Assembly Value => typeof(GameAssembly).Assembly;
}
