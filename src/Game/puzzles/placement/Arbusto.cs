using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The key hidden in the bush: drawn scissors fly in, snip twice at two places and fly back while the
/// leaves fall away. The item-use component saves the cut; this only plays it and restores it.
/// </summary>
public sealed class ColocarLlaveArbusto : Component
{
    public GameObject tijeras = null!;
    public GameObject arriba = null!, abajo = null!;
    public Transform? destino, destino2;
    public GameObject hojas = null!;
    public GameObject llave = null!;
    public GameObject llaveC = null!;
    public bool resuelto;
    [SaveKey(SaveKeyUse.Read)] public string llavesalvado = "";   // written by the item-use component on this object
    public Vector3 posOriginal;

    protected override void OnSceneStart()
    {
        if (tijeras is not null) posOriginal = tijeras.transform.Position;
        resuelto = Store.Load(llavesalvado, false);
        if (!resuelto) return;
        llave?.SetActive(true);
        llaveC?.SetActive(false);
        hojas?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Input.GetDevKeyDown("Space")) Colocar();
    }

    public void Colocar()
    {
        llave?.SetActive(true);
        Invoke(nameof(desactivarC), 2f);
        tijeras?.SetActive(true);
        // all at once; the delays put them in order
        if (tijeras is not null && destino is not null) Tween.MoveTo(tijeras, destino.Position, time: 2f, easing: Ease.EaseInExpo);
        Cortar(0f, 1f, 0f);
        Cortar(-20f, 0.5f, 1f);
        if (tijeras is not null && destino2 is not null) Tween.MoveTo(tijeras, destino2.Position, time: 2f, delay: 1.5f, easing: Ease.EaseInExpo);
        Cortar(0f, 0.5f, 1.5f);
        Cortar(-23f, 0.5f, 2f);
        if (tijeras is not null) Tween.MoveTo(tijeras, posOriginal, time: 8f, delay: 2.4f, easing: Ease.EaseInOutExpo);
        if (hojas is not null) Tween.MoveTo(hojas, y: -20f, time: 10f, delay: 2f, easing: Ease.EaseOutExpo);
    }

    // the blades open and close in mirror: the upper one to z, the lower one to -z
    void Cortar(float z, float tiempo, float retraso)
    {
        if (arriba is not null) Tween.RotateTo(arriba, z: z, time: tiempo, delay: retraso, easing: Ease.EaseInOutQuart);
        if (abajo is not null) Tween.RotateTo(abajo, z: -z, time: tiempo, delay: retraso, easing: Ease.EaseInOutQuart);
    }

    public void desactivarC() => llaveC?.SetActive(false);
}
