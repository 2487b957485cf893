/*
 * Runs the content checker over small rooms held in memory, laid over the checkout's real
 * templates and art, and compares the errors with the expected text and place. Sala is the sound
 * room; Roturas makes one broken copy of it or of the room template per row, and
 * Each_fault_is_reported_once_at_the_line_to_mend passes each through Comprobar. The expected line
 * numbers are not typed in for most rows: Linea finds them in the broken text itself. Two further
 * tests check faults that need several rooms, a save key kept twice and a room without an
 * entrance.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Scenes;

/// <summary>
/// Content that loads but fails the player: each case breaks one thing in a small room over the real
/// template and art, and the check must name it once, at the line to mend.
/// </summary>
public class ContenidoRotoTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries towards the root until a content folder holds
    /// the room template. Looking for that file, and not just for the folder name, passes over
    /// another folder called content on the way.
    /// </summary>
    static string Contenido()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "templates", "room-ui.yaml"))) return c;
        }
        // Fails here with a plain reason, since without the real template none of the cases would
        // mean anything.
        throw new DirectoryNotFoundException("the checkout's content folder");
    }

    /// <summary>The checkout's content without its own rooms, so a case checks only its fixture rooms.</summary>
    sealed class SinSalas(IContentRoot inner) : IContentRoot
    {
        public string Name => inner.Name;
        /// <summary>
        /// Hides the rooms from a lookup by path, as List does from a listing. Both are needed:
        /// otherwise a fixture could name a shipped room as its destination and pass.
        /// </summary>
        public bool Exists(string relativePath) => !relativePath.StartsWith("scenes/", StringComparison.Ordinal) && inner.Exists(relativePath);
        public Stream Open(string relativePath) => inner.Open(relativePath);
        /// <summary>
        /// Only the listing of scenes is emptied; templates, art and other folders are still read
        /// from disk.
        /// </summary>
        public IEnumerable<string> List(string directory, string extension) => directory == "scenes" ? [] : inner.List(directory, extension);
    }

    /// <summary>
    /// The line ends are made plain \n because Roturas cuts out whole lines by exact text ending in
    /// \n, and on a checkout with \r\n the cuts would match nothing.
    /// </summary>
    static readonly string RoomUi = File.ReadAllText(Path.Combine(Contenido(), "templates", "room-ui.yaml")).Replace("\r\n", "\n");

    /// <summary>
    /// The one item the fixture rooms ask for. It is named in all four languages and uses a sprite
    /// from the real art, so it adds no error of its own.
    /// </summary>
    const string Items = """
        - key: llave
          sprite: art/ui/slot-empty.svg
          nombreES: Llave
          nombreEN: Key
          nombreIT: Chiave
          nombreFR: Clé
        """;

    // a room wired right: every later case changes one thing of it
    static readonly string Sala = """
        scene: SALA
        include: [room-ui]
        objects:
          - name: Llave
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: llave, llaveSalvado: llaveTomada }
          - name: Puerta
            collider: { box: [2, 3] }
            components:
              - puertaCerrada: { itemNecesario: llave, llaveSalvado: puertaAbierta }
          - name: Cartel
            collider: { box: [1, 1] }
            components:
              - Mensaje:
                  mensajeES: "Un cartel"
                  mensajeEN: "A sign"
                  mensajeIT: "Un cartello"
                  mensajeFR: "Un panneau"
        """ + "\n";

    /// <summary>
    /// Checks the given files together with the item list and two bare rooms, and returns the
    /// errors only, not the warnings. The memory root comes first in the library and has to win
    /// over the disk: the template rows pass their own templates/room-ui.yaml and expect the error
    /// in it.
    /// </summary>
    static List<ContentError> Comprobar(params (string path, string text)[] archivos)
    {
        // the destinations of the template's menu and map buttons
        var memoria = new MemoryContentRoot().Add("items.yaml", Items).Add("scenes/EMENU.yaml", "objects: [{ name: Fondo }]").Add("scenes/MAPA.yaml", "objects: [{ name: Fondo }]");
        foreach (var (p, t) in archivos) memoria.Add(p, t);
        var lib = new ContentLibrary(memoria, new SinSalas(new DirectoryContentRoot(Contenido())));
        return ContentChecker.Check(lib, GameAssembly.Value).ToList();
    }

    /// <summary>
    /// Returns the line number, counted from 1, of the single line that holds the fragment. In Sala
    /// without its French text, mensajeES is at index 15, so the result is 16.
    /// </summary>
    static int Linea(string texto, string fragmento)
    {
        var lineas = texto.Split('\n');
        var i = Array.FindIndex(lineas, l => l.Contains(fragmento, StringComparison.Ordinal));
        Assert.True(i >= 0, $"no line holds '{fragmento}'");
        // The first and the last match must be the same line. A fragment found twice would leave
        // it open which line the error should name.
        Assert.Equal(i, Array.FindLastIndex(lineas, l => l.Contains(fragmento, StringComparison.Ordinal)));
        return i + 1;
    }

    /// <summary>
    /// The base for the rest: if the sound room gave an error, a row could no longer show that its
    /// one change causes the fault.
    /// </summary>
    [Fact]
    public void The_room_as_wired_is_clean()
    {
        var errores = Comprobar(("scenes/SALA.yaml", Sala));
        Assert.True(errores.Count == 0, string.Join("\n", errores));
    }

    /// <summary>
    /// Each row holds the case name, the file that is broken, its full text, the expected path and
    /// line, and a part of the expected message. Linea asserts while the rows are built, so one
    /// wrong fragment stops the whole table.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Roturas()
    {
        // The cut takes the line together with its indent and line end. If the text of Sala
        // changes and this no longer matches, Replace returns it unchanged and the row fails with
        // 0 times.
        string sinFrances = Sala.Replace("          mensajeFR: \"Un panneau\"\n", "");
        string sinPanel = RoomUi.Replace("              panel: CanvasInventario/Inventario/Panel\n", "");
        string sinTexto = RoomUi.Replace("          mensaje: Canvas/Notificacion/Texto\n", "");
        // Without the include the room has neither bar nor message panel, and each line moves up
        // by one: tomarItem goes from 7 to 6. The second door is there to show that one missing
        // object gives one error listing its users, not an error per user.
        string sinUi = Sala.Replace("include: [room-ui]\n", "") + """
              - name: Puerta2
                collider: { box: [2, 3] }
                components:
                  - puertaCerrada: { itemNecesario: llave, llaveSalvado: puertaDos }
            """;
        // Sala ends in a line break and the added block keeps an indent of two spaces, so it
        // continues the objects list. The texts are given in all four languages, which leaves the
        // missing item as the only fault.
        string colocarVacio = Sala + """
              - name: Hueco
                collider: { box: [1, 1] }
                components:
                  - ColocarItem: { llaveSalvado: huecoLleno, mensajeResueltoEN: "It fits", mensajeResueltoES: "Encaja", mensajeResueltoIT: "Entra", mensajeResueltoFR: "Ça rentre" }
            """;
        // the socket's texts are declared by the class it shares with the locked doors
        string colocarIngles = Sala + """
              - name: Hueco
                collider: { box: [1, 1] }
                components:
                  - ColocarItem: { itemNecesario: llave, llaveSalvado: huecoLleno, mensajeResueltoEN: "It fits" }
            """;
        // Only the item goes; the save key stays, so the row is about the missing item alone.
        string puertaVacia = Sala.Replace("puertaCerrada: { itemNecesario: llave, llaveSalvado: puertaAbierta }", "puertaCerrada: { llaveSalvado: puertaAbierta }");
        // The path lies inside CanvasInventario, which the included template brings into the room.
        string aLaCopia = Sala + """
              - name: Pieza
                components:
                  - colocarGenerico:
                      llaveSalvado: puertaAbierta
                      objetos: [CanvasInventario/LibroPistas]
            """;
        // The same kind of reference, this time from a button's target and not from a component's
        // field, so that both ways of naming an object are covered.
        string botonALaCopia = Sala + """
              - name: PanelSala
                canvas: true
                children:
                  - name: Siguiente
                    rect: { size: [10, 10] }
                    button: { target: CanvasInventario/Inventario/Panel, call: siguiente }
            """;
        // Here the languages are told apart by Spanish words at the end of the name, not by ES or
        // EN. The expected message names the shared stem, Texto, and the place is the first of the
        // texts given.
        string rotulo = Sala + """
              - name: Rotulos
                canvas: true
                children:
                  - name: Rotulo
                    rect: { size: [300, 60] }
                    text: { value: "", size: 30 }
                    components:
                      - CambioIdioma:
                          TextoEspanol: "Salida"
                          TextoIngles: "Exit"
                          TextoItaliano: "Uscita"
            """;
        // The door points at the stone itself, an object that exists, so the missing passage is
        // the only reference at fault.
        string piedraSinPasaje = Sala + """
              - name: Piedra
                components:
                  - manejadorPiedra: { puerta: Piedra, clave: "123", llaveSalvado: piedraAbierta }
            """;
        // The counterpart of the case above: both references resolve, and only the save key is
        // left out.
        string piedraSinLlave = Sala + """
              - name: Piedra
                components:
                  - manejadorPiedra: { puerta: Piedra, pasaje: Piedra, clave: "123" }
            """;
        // In the room without the bar the door is found by 'puertaAbierta }', because '-
        // puertaCerrada:' stands on two lines there and Linea would refuse it.
        return new()
        {
            { "a puzzle handler without the passage it opens", "scenes/SALA.yaml", piedraSinPasaje, "scenes/SALA.yaml:" + Linea(piedraSinPasaje, "- manejadorPiedra:"), "manejadorPiedra on 'Piedra' needs 'pasaje', an object name or path" },
            { "a puzzle handler without a save key", "scenes/SALA.yaml", piedraSinLlave, "scenes/SALA.yaml:" + Linea(piedraSinLlave, "- manejadorPiedra:"), "manejadorPiedra on 'Piedra' saves under an empty key" },
            { "a scene file that is only {}", "scenes/VACIA.yaml", "{}\n", "scenes/VACIA.yaml:1", "the scene 'VACIA' has no objects of its own" },
            { "a scene file that only names itself", "scenes/VACIA.yaml", "scene: VACIA\n", "scenes/VACIA.yaml:1", "the scene 'VACIA' has no objects of its own" },
            { "a scene file with an empty object list", "scenes/VACIA.yaml", "scene: VACIA\ninclude: [room-ui]\nobjects: []\n", "scenes/VACIA.yaml:3", "the scene 'VACIA' has no objects of its own" },
            { "a label named in Spanish words without its French", "scenes/SALA.yaml", rotulo, "scenes/SALA.yaml:" + Linea(rotulo, "TextoEspanol"), "the text 'Texto' is given in TextoEspanol, TextoIngles, TextoItaliano but not in TextoFrances" },
            { "a text given in three languages and not in French", "scenes/SALA.yaml", sinFrances, "scenes/SALA.yaml:" + Linea(sinFrances, "mensajeES"), "not in mensajeFR" },
            { "an empty room template", "templates/room-ui.yaml", "", "templates/room-ui.yaml:1", "the template file is empty" },
            { "a room template that is a list", "templates/room-ui.yaml", "- name: Canvas\n", "templates/room-ui.yaml:1", "a template file is a mapping" },
            { "the bar without its panel", "templates/room-ui.yaml", sinPanel, "templates/room-ui.yaml:" + Linea(sinPanel, "- inventario:"), "inventario on 'CanvasInventario/Inventario' needs 'panel'" },
            { "the message panel without its text", "templates/room-ui.yaml", sinTexto, "templates/room-ui.yaml:" + Linea(sinTexto, "- mostrarMensaje:"), "needs 'mensaje'" },
            { "a pickup and doors in a room without the bar", "scenes/SALA.yaml", sinUi, "scenes/SALA.yaml:" + Linea(sinUi, "- tomarItem:"), "tomarItem on 'Llave' (and 2 more: puertaCerrada on 'Puerta', puertaCerrada on 'Puerta2') needs an object named \"Inventario\" with inventario" },
            { "doors and a sign in a room without the panel", "scenes/SALA.yaml", sinUi, "scenes/SALA.yaml:" + Linea(sinUi, "puertaAbierta }"), "puertaCerrada on 'Puerta' (and 2 more: Mensaje on 'Cartel', puertaCerrada on 'Puerta2') needs an object named \"Canvas\" with mostrarMensaje" },
            { "a socket that asks for no item", "scenes/SALA.yaml", colocarVacio, "scenes/SALA.yaml:" + Linea(colocarVacio, "- ColocarItem:"), "ColocarItem on 'Hueco' needs 'itemNecesario'" },
            { "a socket's text given only in English", "scenes/SALA.yaml", colocarIngles, "scenes/SALA.yaml:" + Linea(colocarIngles, "mensajeResueltoEN: \"It fits\""), "given in mensajeResueltoEN but missing in mensajeResueltoES, mensajeResueltoIT, mensajeResueltoFR" },
            { "a locked door that asks for no key", "scenes/SALA.yaml", puertaVacia, "scenes/SALA.yaml:" + Linea(puertaVacia, "- puertaCerrada:"), "puertaCerrada on 'Puerta' needs 'itemNecesario'" },
            { "a reference into the bar's own copy", "scenes/SALA.yaml", aLaCopia, "scenes/SALA.yaml:" + Linea(aLaCopia, "objetos: [CanvasInventario/LibroPistas]"), "colocarGenerico.objetos refers to 'CanvasInventario/LibroPistas', inside this scene's own copy of 'CanvasInventario'" },
            { "a button aimed into the bar's own copy", "scenes/SALA.yaml", botonALaCopia, "scenes/SALA.yaml:" + Linea(botonALaCopia, "call: siguiente }"), "button siguiente refers to 'CanvasInventario/Inventario/Panel'" },
        };
    }

    /// <summary>
    /// Two rooms with a throne that names no save key would share one flag, so opening one would
    /// open the other. The error belongs to the second room, where the copy is, and names the
    /// first.
    /// </summary>
    [Fact]
    public void A_default_save_key_kept_in_two_rooms_is_refused_where_it_is_copied()
    {
        const string trono = """
              - name: Trono
                components:
                  - manejadorTrono: { panel: Trono, llaves: Trono }
            """;
        // The scene name and both other save keys are changed, so the throne's default is the only
        // key the two rooms share.
        var otra = Sala.Replace("scene: SALA", "scene: SALA2").Replace("llaveTomada", "llaveDos").Replace("puertaAbierta", "puertaDos") + trono;
        var errores = Comprobar(("scenes/SALA.yaml", Sala + trono), ("scenes/SALA2.yaml", otra));
        var hallados = errores.Where(e => e.Message.Contains("keeps its default save key 'tronoAbierto'", StringComparison.Ordinal)).ToList();
        Assert.True(hallados.Count == 1, string.Join("\n", errores));
        Assert.StartsWith($"scenes/SALA2.yaml:{Linea(otra, "- manejadorTrono:")}: manejadorTrono on 'Trono'.llaveSalvado keeps its default save key 'tronoAbierto', which manejadorTrono on 'Trono'.llaveSalvado in SALA also keeps", hallados[0].ToString());

        // one room keeping the default is how the throne is meant to be laid out
        Assert.DoesNotContain(Comprobar(("scenes/SALA.yaml", Sala + trono)), e => e.Message.Contains("default save key", StringComparison.Ordinal));
    }

    /// <summary>
    /// Warnings and errors come back separately: the unreachable room must be among the warnings
    /// and must not appear as an error, which would fail the content.
    /// </summary>
    [Fact]
    public void A_room_nothing_leads_to_is_a_warning_and_one_the_code_or_a_door_leads_to_is_not()
    {
        // SALA leads to PATIO by a hotspot; AISLADA is reached from nowhere; E200ANIMACION only by the code of viajar
        var sala = Sala + """
              - name: Salida
                collider: { box: [1, 1] }
                components:
                  - navegar: { destino: PATIO }
              - name: Viaje
                components:
                  - viajar
            """;
        // The smallest room with an object of its own. Replacing PATIO in it gives the other
        // rooms, which differ only in their name.
        const string patio = "scene: PATIO\nobjects:\n  - name: Fondo\n";
        // Put together here and not by Comprobar, which returns no warnings and would give this
        // test no list to look at.
        var memoria = new MemoryContentRoot().Add("items.yaml", Items).Add("scenes/EMENU.yaml", patio.Replace("PATIO", "EMENU")).Add("scenes/MAPA.yaml", patio.Replace("PATIO", "MAPA"))
            .Add("scenes/SALA.yaml", sala).Add("scenes/PATIO.yaml", patio).Add("scenes/AISLADA.yaml", patio.Replace("PATIO", "AISLADA"))
            .Add("scenes/E200ANIMACION.yaml", patio.Replace("PATIO", "E200ANIMACION"));
        var avisos = new List<ContentError>();
        // The call fills avisos with the warnings and returns the errors.
        var errores = ContentChecker.Check(new ContentLibrary(memoria, new SinSalas(new DirectoryContentRoot(Contenido()))), avisos, GameAssembly.Value);
        Assert.DoesNotContain(errores, e => e.Message.Contains("no way", StringComparison.Ordinal));
        var sinEntrada = avisos.Where(w => w.Message.StartsWith("no way into", StringComparison.Ordinal)).Select(w => w.ToString()).ToList();
        Assert.Contains("scenes/AISLADA.yaml:1: no way into 'AISLADA': no scene, door, button or map tile leads to it", string.Join("\n", sinEntrada));
        // A hotspot leads to PATIO and the code of viajar to E200ANIMACION, while the template's
        // buttons lead to EMENU and MAPA. SALA itself is left unchecked here.
        Assert.DoesNotContain(sinEntrada, w => w.Contains("'PATIO'") || w.Contains("'E200ANIMACION'") || w.Contains("'EMENU'") || w.Contains("'MAPA'"));
    }

    [Theory]
    [MemberData(nameof(Roturas))]
    public void Each_fault_is_reported_once_at_the_line_to_mend(string caso, string archivo, string texto, string lugar, string mensaje)
    {
        var archivos = new List<(string, string)> { (archivo, texto) };
        // When the broken file is the template or another scene, the sound room goes in beside it,
        // so that a room includes the template and its fault can come up.
        if (archivo != "scenes/SALA.yaml") archivos.Add(("scenes/SALA.yaml", Sala));
        var errores = Comprobar([.. archivos]);
        // Only errors with the expected text are counted. One break may cause other errors as
        // well; they do not fail the case but are printed if it does.
        var hallados = errores.Where(e => e.Message.Contains(mensaje, StringComparison.Ordinal)).ToList();
        Assert.True(hallados.Count == 1, $"{caso}: {hallados.Count} times\n{string.Join("\n", errores)}");
        var e = hallados[0];
        Assert.True(e.ToString().StartsWith(lugar + ": ", StringComparison.Ordinal), $"{caso}: {e}\n{string.Join("\n", errores)}");
    }
}
