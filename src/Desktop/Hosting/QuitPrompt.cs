using System.Numerics;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;
using Raylib_cs;
using PColor = Portcullis.Platform.Color;

namespace Portcullis.Desktop.Hosting;

using Game = Portcullis.Platform.Game;
using Image = Portcullis.Platform.Image;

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

    // the message panel's own look and place: its strip tinted dark and half transparent, white text of
    // size 40, centred 330 canvas units above the bottom; above the panel while the room shows a message
    static readonly PColor PanelTint = new(0, 0, 0, 0.5f);
    static readonly Vector2 PanelSize = new(1100, 110);
    const float TextSize = 40, PanelHeight = 330, Gap = 20;
    const string RoomPanel = "Canvas/Notificacion";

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

    public void Draw(Painter painter, TextureStore textures, Game game)
    {
        if (!Showing) return;
        var screen = game.ScreenSize;
        // fades out over its last quarter second, as the panel does
        float alpha = Math.Clamp(left / 0.25f, 0, 1);
        float f = MathF.Min(screen.X / Canvas.Reference.X, screen.Y / Canvas.Reference.Y);
        var size = PanelSize * f;
        // the centre's height above the bottom, in canvas units: over the room's message while one shows
        float above = MessageTop(game) is { } top ? top + Gap + PanelSize.Y / 2 : PanelHeight;
        var box = new Rectangle((screen.X - size.X) / 2, screen.Y - above * f - size.Y / 2, size.X, size.Y);
        painter.Texture(textures.Get(PanelImage, box.Width, box.Height), box, Vector2.Zero, 0, PanelTint.WithAlpha(PanelTint.A * alpha));
        painter.Text(Text(game.Language), TextSize * f, box, TextAlign.Center, false, PColor.White, alpha);
    }

    /// <summary>The top of the room's message panel (canvas units above the bottom) while it shows a message.</summary>
    static float? MessageTop(Game game)
    {
        if (game.Objects.Find(RoomPanel) is not { activeInHierarchy: true } panel) return null;
        if (panel.GetComponent<Image>() is not { enabled: true } image || image.color.A <= 0.01f) return null;
        if (panel.GetComponent<RectTransform>() is not { } rt) return null;
        var (min, size) = rt.CanvasRect;
        return min.Y + size.Y;
    }
}
