using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A text that pulses: its alpha runs 0 to 1 and back every 2 s.</summary>
public sealed class animarTexto : Component
{
    public Text? texto;

    protected override void OnSceneStart() => texto = GetComponent<Text>();

    protected override void OnFrame()
    {
        if (texto is not null) texto.color = texto.color.WithAlpha(GameClock.PingPong(Time.time, 1f));
    }
}
