using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Hides what covered or held an item when the item is taken.</summary>
public sealed class removerObjeto : Component
{
    [Required("the object hidden when the item is taken")] public GameObject objeto = null!;

    public void reaccionar() => objeto.SetActive(false);
}
