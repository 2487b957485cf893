using System.Text;
using BenchmarkDotNet.Attributes;
using Portcullis.Platform;

namespace Portcullis.Bench;

/// <summary>A game component of the usual shape: texts, a key, an item, references to others.</summary>
public sealed class banco : Component
{
    public string llaveSalvado = "";
    public LocalizedText mensaje = new();
    public float duracion = 0.6f;
    public Item? itemNecesario;
    public GameObject? brillo;
    public SpriteRenderer? imagen;
    public List<GameObject> piezas = new();
    public AudioClip? sonido;
}

/// <summary>
/// Loading a busy room (300 objects: 100 with sprites, colliders, sounds, a component with references,
/// each with two children) into objects through the scene manager, as a fade does. Goal: under 5 ms.
/// Measured here: about 0.9 ms once the file is parsed; parsing the ~90 KB of YAML adds about 4 ms
/// (YamlDotNet's own speed), which <see cref="SceneLoader.Preload"/> can take off the first visit.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    Platform.Game game = null!;
    SceneLoader loader = null!;

    public static string BusyScene(int objects)
    {
        var sb = new StringBuilder("scene: BUSY\ninclude: [ui]\nobjects:\n");
        for (int i = 0; i < objects / 3; i++)
        {
            sb.Append($"""
                  - name: Pieza{i}
                    tag: numero
                    position: [{i % 17 - 8}.5, {i % 9 - 4}.25]
                    rotation: {i * 7 % 360}
                    sprite: {"{"} image: art/pieza.svg, order: {i % 10}, color: [1, 1, 1, 1] {"}"}
                    collider: {"{"} box: [1.0, 0.5], trigger: {(i % 2 == 0 ? "true" : "false")} {"}"}
                    audio: {"{"} clip: sfx/click {"}"}
                    components:
                      - banco:
                          llaveSalvado: pieza{i}
                          mensajeES: "Una pieza."
                          mensajeEN: "A piece."
                          mensajeIT: "Un pezzo."
                          mensajeFR: "Une pièce."
                          duracion: 1.5
                          itemNecesario: llave
                          brillo: Pieza{i}/Brillo
                          imagen: Pieza{(i + 1) % (objects / 3)}
                          piezas: [Pieza{(i + 2) % (objects / 3)}, Pieza{(i + 3) % (objects / 3)}]
                          sonido: sfx/click
                    children:
                      - name: Brillo
                        active: false
                        sprite: art/pieza.svg
                      - name: Sombra
                        position: [0, -0.2]

                """);
        }
        return sb.ToString();
    }

    public static ContentLibrary Content(int objects) => new(new MemoryContentRoot()
        .Add("scenes/BUSY.yaml", BusyScene(objects))
        .Add("templates/ui.yaml", "objects:\n  - name: Canvas\n    canvas: { order: 1 }\n    children:\n      - name: Panel\n        rect: { anchor: bottom, size: [1600, 200] }\n        image: art/pieza.svg\n")
        .Add("art/pieza.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="50"/>""")
        .Add("audio/sfx/click.wav", Wav())
        .Add("items.yaml", "- { key: llave, sprite: art/pieza.svg, nombreES: Llave, nombreEN: Key, nombreIT: Chiave, nombreFR: Clé }\n"));

    static byte[] Wav()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + 1600); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(1600); w.Write(new byte[1600]);
        return ms.ToArray();
    }

    [GlobalSetup]
    public void Setup()
    {
        loader = new SceneLoader(Content(300), typeof(SceneLoadBench).Assembly);
        game = loader.CreateGame();
        game.LoadScene("BUSY"); // warms the parsed file and the assets
    }

    /// <summary>The scene file already read (templates and rooms are read once per run).</summary>
    [Benchmark]
    public int LoadBusyScene()
    {
        game.LoadScene("BUSY");
        return game.Objects.All.Count;
    }

    /// <summary>Reading and parsing the YAML as well, as at the first visit of a room.</summary>
    [Benchmark]
    public int ParseAndLoadBusyScene()
    {
        loader.ClearCache();
        game.LoadScene("BUSY");
        return game.Objects.All.Count;
    }
}

