/*
 * Supplies the content tests with an in-memory castle: two items, a few images and two sounds,
 * built from bytes in code so that no files are needed. Root makes the base content, Library adds
 * a test's own files, GameWith puts a scene on top and creates the game, and Load also starts that
 * scene. Tests that expect a scene to be refused use GameWith and call LoadScene themselves,
 * inside their assertion.
 */
using System.Reflection;
using System.Text;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Content;

/// <summary>An in-memory content root with a few images, sounds and items, and helpers to load inline scenes.</summary>
public static class ContentFixture
{
    /// <summary>
    /// Handed to the game and the checker so that component classes declared in the tests can be
    /// named in scene text.
    /// </summary>
    public static readonly Assembly TestAssembly = typeof(ContentFixture).Assembly;

    /// <summary>
    /// The order matters: ids follow position, so llavePequena is 0 and vela is 1.
    /// </summary>
    public const string Items = """
        - key: llavePequena
          sprite: art/items/llave.svg
          nombreES: Llave pequeña
          nombreEN: Small key
          nombreIT: Chiave piccola
          nombreFR: Petite clé
        - key: vela
          sprite: art/items/vela.png
          nombreES: Vela
          nombreEN: Candle
          nombreIT: Candela
          nombreFR: Bougie
        """;

    /// <summary>
    /// Makes a silent mono WAV with 16-bit samples. Half a second at 8000 Hz is 4000 samples, or
    /// 8000 data bytes; a fraction of a sample is cut off.
    /// </summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        int data = (int)(seconds * rate) * 2;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes, so the 44 header bytes count as 36.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        return ms.ToArray();
    }

    /// <summary>
    /// Signature and IHDR chunk alone, 33 bytes: enough to read a size from, but with no pixels to
    /// decode.
    /// </summary>
    public static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores numbers with the high byte first, unlike WAV; width sits at offset 16 and
        // height at 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>
    /// Builds a new root on every call, so files a test adds do not leak into another.
    /// </summary>
    public static MemoryContentRoot Root() => new MemoryContentRoot()
        .Add("art/e01/cajon.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><rect width="200" height="100"/></svg>""")
        .Add("art/e01/fondo.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1920 1080"></svg>""")
        .Add("art/items/llave.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="64"></svg>""")
        .Add("art/items/vela.png", Png(50, 100))
        .Add("audio/sfx/drawer.wav", Wav(0.5f))
        .Add("audio/sfx/locked.wav", Wav(0.25f))
        .Add("items.yaml", Items);

    /// <summary>A library over the fixture root plus these extra files (path, text).</summary>
    public static ContentLibrary Library(params (string path, string text)[] files)
    {
        var root = Root();
        // Added after the base files, so a test can give its own version of one, as the catalogue
        // tests do with items.yaml.
        foreach (var (p, t) in files) root.Add(p, t);
        return new ContentLibrary(root);
    }

    /// <summary>A game over the fixture content with the scene text as scenes/NAME.yaml, NAME from its scene: line.</summary>
    public static Game GameWith(string sceneYaml, params (string path, string text)[] files)
    {
        var lib = Library([.. files, ($"scenes/{SceneLoader.SceneNameOf(sceneYaml)}.yaml", sceneYaml)]);
        // Creating the game does not load the scene; content errors in it surface at LoadScene.
        return SceneLoader.CreateGame(lib, null, TestAssembly);
    }

    /// <summary>Loads the scene through the game's scene manager, as play does.</summary>
    public static Game Load(string sceneYaml, params (string path, string text)[] files)
    {
        var game = GameWith(sceneYaml, files);
        game.LoadScene(SceneLoader.SceneNameOf(sceneYaml));
        return game;
    }

    /// <summary>
    /// Finds inactive objects too, and fails the test with the path in the message instead of
    /// returning null.
    /// </summary>
    public static GameObject Obj(this Game game, string path) =>
        game.Objects.FindIncludingInactive(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");

    public static string Text(string s) => s.Replace("\r\n", "\n");

    public static string Utf8(byte[] b) => Encoding.UTF8.GetString(b);
}
