/*
 * Tests the item bar: what it carries, what its slots draw, what it stores, and how it opens,
 * hides, scrolls and survives a scene load. Three things must stay in step by index: the items
 * carried, their catalogue ids in guardador, and the slot pictures. Adding and removing save the
 * ids at once, so a second Sala on the same store acts as a restart, while loading room B
 * continues the same run. Movement and delayed showing need frames to pass, which is why many
 * checks come after Esperar or Step.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests;

public class InventarioTests
{
    /// <summary>
    /// Starts a game in room A. Passing the store of an earlier Sala gives a new run on the same
    /// saved data.
    /// </summary>
    static Sala Nueva(string idioma = "EN", MemoryProgressStore? store = null)
    {
        var s = new Sala(idioma, store).Escena("A").Escena("B");
        s.Cargar("A");
        return s;
    }

    [Fact]
    public void Empty_store_starts_hidden_keeps_the_slots_as_laid_out_and_saves_nothing()
    {
        var s = Nueva();
        var inv = s.Inv;
        Assert.Empty(inv.items);
        // Starting the bar must not write: a missing key stays missing, which is different from a
        // saved empty list.
        Assert.False(s.Store.Has(Llaves.arregloItems));
        var grupo = s.Obj("CanvasInventario").GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, grupo.alpha);
        Assert.False(grupo.blocksRaycasts);
        Assert.All(inv.imagenesItems, i => Assert.Same(Sala.IconoVacio, i.sprite));
        Assert.False(inv.MarcoNombre.enabled);
    }

    [Fact]
    public void Save_and_restore_round_trip_keeps_order_and_duplicates()
    {
        var s = Nueva();
        s.Inv.AgregarItem(s["vela"]);
        s.Inv.AgregarItem(s["llave"]);
        s.Inv.AgregarItem(s["vela"]);
        // What is stored is one catalogue id per carried item, in the order of taking: vela is 2
        // and llave is 0, so vela, llave, vela gives 2, 0, 2.
        Assert.Equal(new[] { 2, 0, 2 }, s.Store.LoadIntList(Llaves.arregloItems));

        // a new run of the game on the same store
        var otra = Nueva(store: s.Store);
        Assert.Equal(new[] { "vela", "llave", "vela" }, otra.Inv.items.Select(i => i.key));
        Assert.Equal(new[] { 2, 0, 2 }, otra.Inv.guardador);
        Assert.Equal("art/items/llave.svg", otra.Inv.imagenesItems[1].sprite!.ImagePath);
        // The slot's picture and the item it holds are set separately, so both are checked; here
        // the restored slot must refer to the very item of this run's catalogue.
        Assert.Same(otra["vela"], otra.Inv.imagenesItems[2].GetComponent<imagenItem>()!.item);
        Assert.Same(Sala.IconoVacio, otra.Inv.imagenesItems[3].sprite);

        // removing one copy removes only the first
        otra.Inv.removerItem(otra["vela"]);
        // From 2, 0, 2 the first 2 goes and the rest move one slot left, giving 0, 2. The third
        // slot must then lose both its picture and its item.
        Assert.Equal(new[] { "llave", "vela" }, otra.Inv.items.Select(i => i.key));
        Assert.Equal(new[] { 0, 2 }, otra.Store.LoadIntList(Llaves.arregloItems));
        Assert.Same(Sala.IconoVacio, otra.Inv.imagenesItems[2].sprite);
        Assert.Null(otra.Inv.imagenesItems[2].GetComponent<imagenItem>()!.item);
    }

    [Theory]
    [InlineData(5, 0f)]
    [InlineData(6, 0f)]       // the 6th does not scroll
    [InlineData(7, 0.5f)]     // 7 / 20 + 0.15
    [InlineData(10, 0.65f)]
    [InlineData(17, 1f)]      // past the right end is the right end
    public void Adding_the_seventh_item_and_later_ones_scrolls_the_strip(int count, float expected)
    {
        var s = Nueva();
        // The remainder cycles through the catalogue, so the count may exceed the number of
        // different items. From the seventh item on, the position is count / 20 + 0.15, at most 1:
        // 10 gives 0.65 and 17 gives 1.
        for (int i = 0; i < count; i++) s.Inv.AgregarItem(s.Catalogo.Items[i % s.Catalogo.Count]);
        Assert.Equal(expected, s.Inv.barra.horizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Adding_opens_the_panel_but_leaves_the_button_picture_closed()
    {
        var s = Nueva();
        var panel = s.Inv.panel;
        var arriba = s.Inv.posArriba;
        Assert.Equal(90f, arriba.Y);   // the panel's place in the scene
        // Lets the closing slide finish, so that the movement measured below starts from a known
        // place, 500 under the open one.
        s.Esperar(0.5f);
        Assert.Equal(arriba.Y - 500, panel.anchoredPosition.Y, 0.5f);   // closed: slid down

        s.Inv.AgregarItem(s["gema"]);
        Assert.True(s.Inv.inventarioActivo);
        Assert.Same(Sala.Cerrado, s.Inv.Icono.sprite);
        // One frame covers 200 of the 500, so 300 remain. The panel therefore slides open and does
        // not jump.
        s.Game.Step(Sala.Frame);
        Assert.Equal(arriba.Y - 300, panel.anchoredPosition.Y, 0.5f);   // 40 % of the way in one frame
        s.Esperar(0.5f);
        Assert.Equal(arriba.Y, panel.anchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void Selecting_shows_the_name_in_the_language_of_the_moment()
    {
        var s = Nueva("IT");
        s.Inv.AgregarItem(s["gema"]);
        s.Inv.SeleccionarItem(s["gema"]);
        Assert.Equal("gema-it", s.Inv.nombre.text);
        Assert.True(s.Inv.MarcoNombre.enabled);

        // Changing the language does not touch the name already shown, because the text is picked
        // when an item is selected. Selecting the same item again is enough to renew it.
        s.Game.Language = "FR";
        Assert.Equal("gema-it", s.Inv.nombre.text);
        s.Inv.SeleccionarItem(s["gema"]);
        Assert.Equal("gema-fr", s.Inv.nombre.text);

        // an empty slot selects nothing and leaves the old name shown
        s.Inv.SeleccionarItem(null);
        Assert.Null(s.Inv.itemSeleccionado);
        Assert.Equal("gema-fr", s.Inv.nombre.text);
    }

    [Fact]
    public void Tapping_slots_and_the_button_as_a_player()
    {
        var s = Nueva();
        s.Inv.AgregarItem(s["llave"]);
        s.Inv.AgregarItem(s["cuerda"]);
        // Adding opened the bar, so it is closed to start as a player would find it. It is then
        // shown without the half-second delay, since a hidden bar takes no taps.
        s.Inv.cerrarInventario();
        s.Inv.mostrarInmediato();

        s.Seleccionar("cuerda");
        Assert.True(s.Inv.inventarioActivo);
        Assert.Same(Sala.Abierto, s.Inv.Icono.sprite);
        Assert.Same(s["cuerda"], s.Inv.itemSeleccionado);
        Assert.Equal("cuerda-en", s.Inv.nombre.text);

        // Closing with the button clears the selection, the name and its frame, whereas selecting
        // an empty slot leaves the old name in place.
        s.Tocar(s.Inv.OpenCloseButton!);
        Assert.False(s.Inv.inventarioActivo);
        Assert.Null(s.Inv.itemSeleccionado);
        Assert.Equal("", s.Inv.nombre.text);
        Assert.False(s.Inv.MarcoNombre.enabled);
        Assert.Same(Sala.Cerrado, s.Inv.Icono.sprite);
    }

    [Fact]
    public void Removing_the_selected_item_leaves_no_selection_and_an_empty_name_frame()
    {
        var s = Nueva();
        s.Inv.AgregarItem(s["llave"]);
        s.Inv.SeleccionarItem(s["llave"]);
        s.Inv.removerItem(s["llave"]);
        Assert.Empty(s.Inv.items);
        Assert.Null(s.Inv.itemSeleccionado);
        Assert.Equal("", s.Inv.nombre.text);
        Assert.False(s.Inv.MarcoNombre.enabled);
        Assert.False(s.Inv.inventarioActivo);
        // The add had stored 0, so an empty list here shows that the removal was saved and a
        // restart will not bring the item back.
        Assert.Empty(s.Store.LoadIntList(Llaves.arregloItems));
    }

    [Fact]
    public void Removing_an_item_not_carried_still_redraws_saves_and_closes()
    {
        var s = Nueva();
        s.Inv.AgregarItem(s["llave"]);
        // Nothing leaves the list, yet the rest of the removal runs in full: the bar that the add
        // had opened ends up closed.
        s.Inv.removerItem(s["gema"]);
        Assert.Equal(new[] { "llave" }, s.Inv.items.Select(i => i.key));
        Assert.Equal(new[] { 0 }, s.Store.LoadIntList(Llaves.arregloItems));
        Assert.False(s.Inv.inventarioActivo);
    }

    [Fact]
    public void The_notebook_marker_moves_between_its_anchors_when_the_bar_opens_and_closes()
    {
        var s = Nueva();
        var libreta = s.Inv.libreta!.transform;
        s.Inv.abrirInventario();
        // The marker glides to its anchor, so time must pass before comparing, and the comparison
        // allows half a unit.
        s.Esperar(0.6f);
        Assert.Equal(s.Obj("PosAbierto").transform.Position.Y, libreta.Position.Y, 0.5f);
        s.Inv.cerrarInventario();
        s.Esperar(0.6f);
        Assert.Equal(s.Obj("PosCerrado").transform.Position.Y, libreta.Position.Y, 0.5f);
    }

    [Fact]
    public void The_second_copy_of_the_bar_destroys_itself_and_the_first_goes_on()
    {
        var s = Nueva();
        var primera = s.Inv;
        s.Inv.AgregarItem(s["gema"]);
        s.Inv.SeleccionarItem(s["gema"]);
        s.Inv.mostrarInventario();   // shown 0.5 s later, across the load

        // Room B brings its own bar. The one already alive must win, because it holds the
        // selection and the pending show, which a fresh copy would not have.
        s.Cargar("B");
        Assert.Single(s.Game.Objects.FindAllWithTag("inventario"));
        Assert.Same(primera, s.Inv);
        Assert.Single(s.Game.Objects.FindObjectsOfType<inventario>());
        Assert.Same(s["gema"], s.Inv.itemSeleccionado);
        Assert.True(s.Inv.inventarioActivo);
        // The wait began before the load; reaching full alpha now proves that the load did not
        // cancel it.
        s.Esperar(0.5f);
        Assert.Equal(1f, s.Obj("CanvasInventario").GetComponent<CanvasGroup>()!.alpha);

        // the slots of the survivor still answer
        s.Tocar(s.Inv.SlotOf(s["gema"])!);
        Assert.Same(s["gema"], s.Inv.itemSeleccionado);
    }

    [Fact]
    public void Hiding_is_at_once_and_showing_waits_half_a_second()
    {
        var s = Nueva();
        var grupo = s.Obj("CanvasInventario").GetComponent<CanvasGroup>()!;
        s.Inv.mostrarInventario();
        // Checks both sides of the delay: still hidden at 0.45 s, fully shown at 0.55 s. Taps are
        // blocked or let through together with the visibility.
        s.Esperar(0.45f);
        Assert.Equal(0f, grupo.alpha);
        s.Esperar(0.1f);
        Assert.Equal(1f, grupo.alpha);
        Assert.True(grupo.blocksRaycasts);
        s.Inv.ocultarInventario();
        Assert.Equal(0f, grupo.alpha);
        Assert.False(grupo.blocksRaycasts);
    }

    [Fact]
    public void A_21st_item_gets_a_new_slot_is_shown_selectable_and_saved()
    {
        var s = Nueva();
        // Fills the 20 slots laid out in the scene; each item after that must create a slot of its
        // own.
        for (int i = 0; i < 20; i++) s.Inv.AgregarItem(s["moneda"]);
        s.Inv.AgregarItem(s["anillo"]);
        s.Inv.AgregarItem(s["pluma"]);

        Assert.Equal(22, s.Inv.items.Count);
        Assert.Equal(22, s.Store.LoadIntList(Llaves.arregloItems).Count);
        Assert.Equal(22, s.Inv.imagenesItems.Length);
        var nueva = s.Inv.SlotOf(s["anillo"])!;
        Assert.Equal("Casilla21", nueva.name);
        Assert.Equal("Casilla22", s.Inv.imagenesItems[21].gameObject.name);
        var marco = nueva.transform.Find("Marco")!.gameObject.GetComponent<Image>()!;
        Assert.Same(Sala.Marco, marco.sprite);
        // The frame lies on the slot as a child and must not catch the taps meant for the slot's
        // button.
        Assert.False(marco.raycastTarget);
        Assert.Equal("art/items/anillo.svg", nueva.GetComponent<Image>()!.sprite!.ImagePath);
        // A new slot continues the row by repeating the distance between the last two laid-out
        // ones. The content grows by the same 120 per slot, from 2400 to 2640 for two, or the new
        // slots could not be scrolled into view.
        var x19 = s.Inv.imagenesItems[19].transform.LocalPosition.X;
        var x18 = s.Inv.imagenesItems[18].transform.LocalPosition.X;
        Assert.Equal(x19 + (x19 - x18), nueva.transform.LocalPosition.X, 3);
        Assert.Equal(2400 + 2 * 120, s.Inv.barra.content!.GetComponent<RectTransform>()!.sizeDelta.X, 3);
        Assert.Equal(1f, s.Inv.barra.horizontalNormalizedPosition);

        // its slot answers a tap like the others, and it survives a scene load and a new run
        s.Game.Step(Sala.Frame);
        nueva.GetComponent<Button>()!.Click();
        Assert.Same(s["anillo"], s.Inv.itemSeleccionado);
        s.Cargar("B");
        Assert.False(nueva.IsDestroyed);
        // A new run starts with the laid-out slots only, so the restore must create the two extra
        // ones again before it can fill them.
        var otra = Nueva(store: s.Store);
        Assert.Equal("anillo", otra.Inv.items[20].key);
        Assert.Equal("pluma", otra.Inv.items[21].key);
        Assert.Same(otra["pluma"], otra.Inv.imagenesItems[21].GetComponent<imagenItem>()!.item);
    }

    [Fact]
    public void An_id_the_catalogue_lacks_is_skipped_on_restore_instead_of_crashing()
    {
        var store = new MemoryProgressStore();
        store.Save(Llaves.arregloItems, new[] { 1, 99, 3 });
        var s = Nueva(store: store);
        Assert.Equal(new[] { "gema", "cuerda" }, s.Inv.items.Select(i => i.key));
        // The unknown id is dropped from guardador too, and no gap is left: cuerda moves up to the
        // second place, which keeps items and ids in step.
        Assert.Equal(new[] { 1, 3 }, s.Inv.guardador);
    }

    [Fact]
    public void Borrar_empties_the_bar_in_memory_and_saves_nothing()
    {
        var s = Nueva();
        s.Inv.AgregarItem(s["gema"]);
        // Adding the item has already saved the key, so the store is erased first. The key being
        // absent afterwards shows that Borrar did not write it again.
        s.Store.EraseAll();
        s.Inv.Borrar();
        Assert.Empty(s.Inv.items);
        Assert.Empty(s.Inv.guardador);
        Assert.Same(Sala.IconoVacio, s.Inv.imagenesItems[0].sprite);
        Assert.False(s.Store.Has(Llaves.arregloItems));
    }

    [Fact]
    public void The_back_key_quits_the_game_from_a_room_with_the_bar()
    {
        var s = Nueva();
        s.Game.Input.TapKey("Escape");
        // The key press is seen when the next frame runs. Quitting only raises a flag on the
        // device, which the test can read.
        s.Game.Step(Sala.Frame);
        Assert.True(s.Game.Device.QuitRequested);
    }
}

/// <summary>
/// Covers taps on a scrolled strip, where a slot may be drawn outside the visible part.
/// </summary>
public class BarraDesplazableTests
{
    [Fact]
    public void Slots_scrolled_out_of_view_take_no_taps_until_the_arrows_bring_them_back()
    {
        var s = new Sala().Escena("A");
        s.Cargar("A");
        for (int i = 0; i < 15; i++) s.Inv.AgregarItem(s.Catalogo.Items[i % 8]);
        // The sixteenth item takes slot index 15 and leaves the strip at 16 / 20 + 0.15 = 0.95.
        s.Inv.AgregarItem(s["anillo"]);
        s.Inv.mostrarInmediato();
        s.Esperar(0.3f);
        Assert.Equal(0.95f, s.Inv.barra.horizontalNormalizedPosition, 4);

        // the first slot lies left of the viewport now: a tap where it is drawn reaches nothing of it
        var primera = s.Inv.imagenesItems[0].gameObject;
        s.Tocar(primera);
        Assert.Null(s.Inv.itemSeleccionado);
        // the newest is in view and answers
        s.Tocar(s.Inv.imagenesItems[15].gameObject);
        Assert.Same(s["anillo"], s.Inv.itemSeleccionado);

        // Five taps are enough to reach the left end from 0.95, and the position stops at 0
        // instead of going below it.
        for (int i = 0; i < 5; i++) s.Tocar("CanvasInventario/Inventario/Panel/FlechaIzquierda");
        Assert.Equal(0f, s.Inv.barra.horizontalNormalizedPosition);
        s.Tocar(primera);
        Assert.Same(s["llave"], s.Inv.itemSeleccionado);

        s.Tocar("CanvasInventario/Inventario/Panel/FlechaDerecha");
        Assert.Equal(0.48f, s.Inv.barra.horizontalNormalizedPosition, 3);   // 4 slots of 120 over 1000
    }
}
