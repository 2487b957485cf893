/*
 * Checks the script that shows a sprite while a watched object's tint equals a given colour. Marca
 * names its object and follows it at an offset; Oro names none and watches its parent. After
 * changing the watched object a test calls Paso before reading the mark, since the script catches
 * up on a frame step.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;

namespace Portcullis.Game.Tests.Scenery;

public class MarcaColorTests
{
    const string Sala = """
        scene: MARCAS
        objects:
          - name: Esfera
            position: [2, 1]
            sprite: { order: 12 }
          - name: Marca
            sprite: { order: 19 }
            components:
              - marcaColor: { objeto: Esfera, seguir: true, desfase: [0.5, 0.5] }
          - name: Barra
            sprite: { order: 10 }
            children:
              - name: Oro
                sprite: { order: 11 }
                components:
                  - marcaColor: { color: [1, 0.84, 0.3, 1] }
        """;

    static void Paso(Portcullis.Platform.Game j) => j.Step(Frame);

    [Fact]
    public void The_symbol_shows_only_while_the_watched_tint_is_its_colour_whichever_tint_carries_it_and_whatever_the_alpha()
    {
        var j = Cargar(Sala);
        var marca = j.Obj("Marca").GetComponent<SpriteRenderer>()!;
        var esfera = j.Obj("Esfera").GetComponent<SpriteRenderer>()!;
        Assert.False(marca.enabled);

        esfera.materialColor = Color.Green;          // the orrery sets the material colour
        Paso(j);
        Assert.True(marca.enabled);

        esfera.color = new Color(1, 1, 1, 0.4f);     // a fade changes alpha only
        Paso(j);
        Assert.True(marca.enabled);

        esfera.materialColor = new Color(0.2f, 1, 0.2f, 1);   // a near green is not green
        Paso(j);
        Assert.False(marca.enabled);

        // Exact green is put back first so that the inactive object alone can explain the hidden
        // mark; the near green would have kept it hidden anyway.
        esfera.materialColor = Color.Green;
        j.Obj("Esfera").SetActive(false);            // nothing to mark when the object is gone
        Paso(j);
        Assert.False(marca.enabled);
    }

    [Fact]
    public void A_following_symbol_rides_on_its_object_and_a_child_watches_its_parent()
    {
        var j = Cargar(Sala);
        // Already true before any step: the sphere's (2, 1) plus the desfase (0.5, 0.5).
        Assert.Equal(new Vector3(2.5f, 1.5f, 0), j.Obj("Marca").transform.Position);
        j.Obj("Esfera").transform.Position = new Vector3(-3, -2, 0);
        Paso(j);
        Assert.Equal(new Vector3(-2.5f, -1.5f, 0), j.Obj("Marca").transform.Position);

        var oro = j.Obj("Barra/Oro").GetComponent<SpriteRenderer>()!;
        Assert.False(oro.enabled);
        // The bar is tinted through color, whereas the sphere above used materialColor, so between
        // them both carriers are covered.
        j.Obj("Barra").GetComponent<SpriteRenderer>()!.color = new Color(1, 0.84f, 0.3f, 1);
        Paso(j);
        Assert.True(oro.enabled);
    }
}
