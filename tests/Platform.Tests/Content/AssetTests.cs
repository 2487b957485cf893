/*
 * Checks how picture sizes, clip lengths, item names and content paths are read, and how broken
 * content is reported. The files are small texts and byte arrays made in memory, by helpers such
 * as Library, GameWith and Png or by the Ogg method here. Some tests call a reader directly on a
 * stream and see its own exception or result. Others go through a scene load, the registry or the
 * catalogue loader, where a failure arrives as a ContentException that carries a file and a line.
 */
using System.Numerics;
using System.Text;
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Content.ContentFixture;

namespace Portcullis.Platform.Tests.Content;

public class AssetTests
{
    /// <summary>
    /// Width and height win over the view box when both are usable. With only a width of 80 and a
    /// 40 by 20 box, the height follows the box's proportions: 80 * 20 / 40 = 40. A width in
    /// percent gives no size, so the box decides, by its last two numbers and not its origin. At 96
    /// pixels to the inch, 1in and 72pt are both 96.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"/>""", 200, 100)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="200px" height="50.5px" viewBox="0 0 10 10"/>""", 200, 50.5f)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1920 1080"/>""", 1920, 1080)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="-10,-10,40,20" width="100%"/>""", 40, 20)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="80" viewBox="0 0 40 20"/>""", 80, 40)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="1in" height="72pt"/>""", 96, 96)]
    [InlineData("""<?xml version="1.0"?><!-- a comment --><svg xmlns="http://www.w3.org/2000/svg" width="3" height="4"><g/></svg>""", 3, 4)]
    public void Svg_size_comes_from_width_and_height_or_the_view_box(string svg, float w, float h)
    {
        var size = AssetRegistry.SvgSize(new MemoryStream(Encoding.UTF8.GetBytes(svg)));
        Assert.Equal(w, size.X, 3);
        Assert.Equal(h, size.Y, 3);
    }

    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg"/>""", "neither width/height nor a viewBox")]
    [InlineData("""<html/>""", "not <svg>")]
    [InlineData("""<svg width="1" """, "")]
    public void A_broken_svg_is_a_content_error_at_the_referencing_line(string svg, string message)
    {
        var game = GameWith("scene: E01\nobjects:\n  - name: A\n    sprite: art/roto.svg\n", ("art/roto.svg", svg));
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E01"));
        Assert.Equal(("scenes/E01.yaml", 4), (e.First.File, e.First.Line));
        Assert.Contains("image 'art/roto.svg' cannot be read", e.First.Message);
        Assert.Contains(message, e.First.Message);
    }

    [Fact]
    public void Png_size_is_read_from_its_header_and_garbage_is_refused()
    {
        Assert.Equal(new Vector2(50, 100), AssetRegistry.PngSize(new MemoryStream(Png(50, 100))));
        // These 31 bytes are long enough for a PNG header, so it is the wrong signature that gets
        // them refused, not their length.
        Assert.Throws<InvalidDataException>(() => AssetRegistry.PngSize(new MemoryStream(Encoding.ASCII.GetBytes("GIF89a not a png at all........"))));
        // A PNG keeps its width in bytes 16 to 19 and its height in bytes 20 to 23, so a cut after
        // 20 bytes leaves the width but loses the height.
        Assert.Throws<InvalidDataException>(() => AssetRegistry.PngSize(new MemoryStream(Png(50, 100).Take(20).ToArray())));
    }

    [Fact]
    public void Clip_lengths_come_from_the_file_and_names_find_wav_ogg_or_mp3()
    {
        // The cast below relies on Library putting a MemoryContentRoot first among its roots.
        var lib = Library();
        ((MemoryContentRoot)lib.Roots[0])
            .Add("audio/music/tema.ogg", Ogg(rate: 44100, samples: 44100 * 3))
            .Add("audio/sfx/viento.mp3", [0xFF, 0xFB, 0x90, 0x00])
            .Add("audio/sfx/roto.wav", Encoding.ASCII.GetBytes("RIFF....WAVEjunk"));
        var assets = new AssetRegistry(lib);
        Assert.Equal(0.5f, assets.Clip("sfx/drawer").length, 4);
        // Asking twice for the same name must give the same object, so the registry keeps the
        // clips it has made.
        Assert.Same(assets.Clip("sfx/drawer"), assets.Clip("sfx/drawer"));
        Assert.Equal(3f, assets.Clip("music/tema").length, 3);
        // No length is worked out for this mp3; it gets the default and is not treated as an
        // error.
        Assert.Equal(AssetRegistry.DefaultClipLength, assets.Clip("sfx/viento").length);
        Assert.Equal("sfx/drawer", assets.Clip("sfx/drawer.wav").name);
        // The file name and line are handed in by the caller and must come back in the error. The
        // file has the RIFF and WAVE marks but only junk after them, so it is found and then fails
        // while being read.
        var e = Assert.Throws<ContentException>(() => assets.Clip("sfx/roto", "scenes/E01.yaml", 7));
        Assert.Equal(("scenes/E01.yaml", 7), (e.First.File, e.First.Line));
        Assert.Contains("cannot be read", e.Message);
    }

    /// <summary>The two Ogg pages the length reader looks at: the Vorbis identification header and a last page.</summary>
    static byte[] Ogg(int rate, long samples)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        void Page(long granule, byte[] packet)
        {
            // Writes the fields of an Ogg page header in their fixed order; BinaryWriter is
            // little-endian, as the format requires. The packet is stored as one segment with a
            // one-byte length, so it must stay shorter than 255 bytes.
            w.Write("OggS"u8); w.Write((byte)0); w.Write((byte)0); w.Write(granule); w.Write(1); w.Write(0); w.Write(0);
            w.Write((byte)1); w.Write((byte)packet.Length); w.Write(packet);
        }
        var id = new MemoryStream();
        var iw = new BinaryWriter(id);
        // The order and widths matter, because a reader finds the sample rate by its offset: 1 + 6
        // + 4 + 1 puts it at byte 12 of the packet.
        iw.Write((byte)1); iw.Write("vorbis"u8); iw.Write(0); iw.Write((byte)2); iw.Write(rate); iw.Write(0); iw.Write(128000); iw.Write(0); iw.Write((byte)0xB8); iw.Write((byte)1);
        Page(0, id.ToArray());
        // A page in the middle with half the samples shows that the length is taken from the last
        // page: 132300 / 44100 is 3 seconds, while stopping here would give 1.5.
        Page(samples / 2, new byte[40]);
        Page(samples, new byte[40]);
        return ms.ToArray();
    }

    [Fact]
    public void The_catalogue_gives_ids_by_position_and_names_in_four_languages()
    {
        var catalog = ItemCatalogLoader.Load(Library());
        Assert.Equal(["llavePequena", "vela"], catalog.Items.Select(i => i.key));
        // Ids are positions in the list, counted from 0, so changing the order of the items
        // changes their ids.
        Assert.Equal([0, 1], catalog.Items.Select(i => i.id));
        var llave = catalog["llavePequena"]!;
        Assert.Equal(("Llave pequeña", "Small key", "Chiave piccola", "Petite clé"), (llave.nombre["ES"], llave.nombre["EN"], llave.nombre["IT"], llave.nombre["FR"]));
        Assert.Equal(new Vector2(0.64f, 0.64f), llave.sprite!.Size);
        // A library without items.yaml gives an empty catalogue and no error; a file that is there
        // but holds a mapping instead of a list is refused at its first line.
        Assert.Empty(ItemCatalogLoader.Load(new ContentLibrary(new MemoryContentRoot())).Items);
        var e = Assert.Throws<ContentException>(() => ItemCatalogLoader.Load(new ContentLibrary(new MemoryContentRoot().Add("items.yaml", "key: a\n"))));
        Assert.Equal("items.yaml:1: items.yaml is a list of items (- key: ..., sprite: ..., nombreES: ...)", e.Message);
    }

    [Fact]
    public void Content_paths_are_normalised_or_refused()
    {
        Assert.Equal("art/e01/cajon.svg", ContentLibrary.NormalizePath("art/./e01//cajon.svg"));
        // A parent step is refused even where it would stay inside the content, as in a/../b,
        // whereas single dots and doubled slashes are just dropped.
        foreach (var bad in new[] { "", " ", "..", "a/../b", "/abs", "~/x", "C:x", "a\\b", "file://x", "a\0b" })
            Assert.Throws<PathRefusedException>(() => ContentLibrary.NormalizePath(bad));
        var lib = Library();
        // A name that tries to leave the scenes folder throws, while a well-formed name with no
        // scene behind it gives null, so callers have to handle the two differently.
        Assert.Throws<PathRefusedException>(() => lib.FindScene("../items"));
        Assert.Null(lib.FindScene("NADA"));
        // A clip is found by its short name without extension as well as by its full path.
        Assert.NotNull(lib.FindAudio("sfx/drawer"));
        Assert.NotNull(lib.FindAudio("audio/sfx/drawer.wav"));
    }
}
