using System.Numerics;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;
using Raylib_cs;
using PColor = Portcullis.Platform.Color;

namespace Portcullis.Desktop.Hosting;

/// <summary>
/// The back key quits only when pressed twice: the first press shows "Press Esc again to quit" for two
/// seconds, in the player's language and in the look of the room's message panel; a second press within
/// that time lets the game end. Progress is saved at every change, so either way nothing is lost.
/// </summary>
public sealed class QuitPrompt
{
    public const float Seconds = 2f;
    public const string PanelImage = "art/ui/message-panel.svg";

    static readonly Dictionary<string, string> Texts = new()
    {
        ["ES"] = "Pulsa Esc otra vez para salir",
        ["EN"] = "Press Esc again to quit",
        ["IT"] = "Premi di nuovo Esc per uscire",
        ["FR"] = "Appuie de nouveau sur Échap pour quitter",
    };

    // the message panel's own look: its strip tinted dark and half transparent, white text of size 40
    static readonly PColor PanelTint = new(0, 0, 0, 0.5f);
    static readonly Vector2 PanelSize = new(1100, 110);
    const float TextSize = 40, TopGap = 150;

    float left;

    /// <summary>Is the prompt showing?</summary>
    public bool Showing => left > 0;

    /// <summary>The text in the current language ("ES", "IT", "FR", anything else English).</summary>
    public static string Text(string? language) => Texts.GetValueOrDefault(language ?? "EN", Texts["EN"]);

    /// <summary>The game wants to quit: yes while the prompt shows, else the prompt starts and the game goes on.</summary>
    public bool Confirm()
    {
        if (Showing) return true;
        left = Seconds;
        return false;
    }

    public void Advance(float dt) => left = Math.Max(0, left - dt);

    public void Draw(Painter painter, TextureStore textures, Vector2 screen)
    {
        if (!Showing) return;
        // fades out over its last quarter second, as the panel does
        float alpha = Math.Clamp(left / 0.25f, 0, 1);
        float f = MathF.Min(screen.X / Canvas.Reference.X, screen.Y / Canvas.Reference.Y);
        var size = PanelSize * f;
        var box = new Rectangle((screen.X - size.X) / 2, TopGap * f - size.Y / 2, size.X, size.Y);
        painter.Texture(textures.Get(PanelImage, box.Width, box.Height), box, Vector2.Zero, 0, PanelTint.WithAlpha(PanelTint.A * alpha));
        painter.Text(Text(ProcessState.GetLanguage?.Invoke()), TextSize * f, box, TextAlign.Center, false, PColor.White, alpha);
    }
}
