/*
 * Checks the static helpers behind the ordered click path with plain numbers and files, so no
 * window or display is needed. WindowEvents.GlfwWindow and MouseMessage are fed made-up handles
 * and packed messages, and NativeSymbols.Read is fed the bytes of the packaged raylib libraries,
 * whole, cut short or of another format.
 */
using Portcullis.Desktop.Input;

namespace Portcullis.Desktop.Tests;

/// <summary>The ordered click path on each system: which window is hooked, what a message carries, where GLFW lies.</summary>
public sealed class WindowEventsTests
{
    static readonly IntPtr Glfw = 0x1000, Cocoa = 0x2000, Other = 0x3000;

    [Theory]
    [InlineData("linux: raylib's handle is GLFW's window", 0x1000, 0x1000, false, 0x1000)]
    [InlineData("linux: another context is current", 0x1000, 0x3000, false, 0)]
    [InlineData("no context is current", 0x1000, 0, false, 0)]
    [InlineData("no window", 0, 0x1000, true, 0)]
    [InlineData("macos: the handle is the Cocoa window of the current one", 0x2000, 0x1000, true, 0x1000)]
    [InlineData("macos: the handle is some other window", 0x3000, 0x1000, true, 0)]
    public void Only_the_window_raylib_opened_is_handed_to_glfw(string why, long handle, long current, bool mac, long hooked)
    {
        // With cocoaOf, raylib's handle is matched against the Cocoa window of the current context
        // and GLFW's own handle is returned: 0x2000 with 0x1000 current gives 0x1000. Without it
        // the two handles must be equal.
        Func<IntPtr, IntPtr>? cocoaOf = mac ? w => w == Glfw ? Cocoa : Other : null;
        Assert.True(hooked == WindowEvents.GlfwWindow((IntPtr)handle, (IntPtr)current, cocoaOf), why);
    }

    [Theory]
    [InlineData(0x0201u, 100, 50, 0, true)]   // left down
    [InlineData(0x0202u, 100, 50, 0, false)]  // left up
    [InlineData(0x0203u, 7, 8, 0, true)]      // left double-click: a press
    [InlineData(0x0204u, 1, 2, 1, true)]      // right down
    [InlineData(0x0205u, 1, 2, 1, false)]
    [InlineData(0x0208u, 3, 4, 2, false)]     // middle up
    [InlineData(0x0202u, -5, -20, 0, false)]  // released outside the window during a captured drag
    public void A_button_message_carries_its_button_direction_and_client_position(uint message, int x, int y, int button, bool down)
    {
        // Windows packs y in the high 16 bits and x in the low 16, both signed: (-5, -20) becomes
        // 0xFFECFFFB, so the reader has to sign-extend each half.
        var lParam = (IntPtr)(((y & 0xFFFF) << 16) | (x & 0xFFFF));
        Assert.Equal(new WindowEvent(true, button, down, new(x, y)), WindowEvents.MouseMessage(message, lParam));
    }

    /// <summary>
    /// The packed position is a valid (100, 50), so the null can only come from the message number.
    /// </summary>
    [Theory]
    [InlineData(0x0200u)] // a move
    [InlineData(0x0100u)] // a key (polled on Windows)
    [InlineData(0x000Fu)] // paint
    public void Other_messages_carry_no_press(uint message) => Assert.Null(WindowEvents.MouseMessage(message, 0x00320064));

    static readonly string[] Glfws = ["glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback", "glfwGetCurrentContext", "glfwGetCocoaWindow"];

    // the build output carries every system's native libraries from the packages: read here, never loaded
    static string Native(string rid, string file) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);

    /// <summary>
    /// A library absent from the build output is dropped here, so a caller that loops over the
    /// result must check the count first or it would pass on nothing.
    /// </summary>
    static IEnumerable<string> MacLibraries() => new[] { "osx-arm64", "osx-x64" }.Select(rid => Native(rid, "libraylib.dylib")).Where(File.Exists);

    [Fact]
    public void The_macos_raylib_libraries_keep_glfw_in_their_symbol_table()
    {
        var libraries = MacLibraries().ToList();
        Assert.Equal(2, libraries.Count); // Apple silicon and Intel
        foreach (var file in libraries)
        {
            var found = NativeSymbols.Read(File.ReadAllBytes(file), new HashSet<string>(Glfws) { "InitWindow" });
            Assert.NotNull(found);
            foreach (var name in Glfws.Append("InitWindow")) Assert.True(found.ContainsKey(name), $"{file}: {name}");
            // distinct functions past the header, inside the file's code
            Assert.Equal(found.Count, found.Values.Distinct().Count());
            Assert.All(found.Values, v => Assert.InRange(v, 0x1000UL, (ulong)new FileInfo(file).Length));
        }
    }

    [Fact]
    public void A_cut_or_foreign_library_file_gives_no_symbols_and_no_crash()
    {
        var dylib = File.ReadAllBytes(MacLibraries().First());
        var so = File.ReadAllBytes(Native("linux-x64", "libraylib.so"));
        var wanted = new HashSet<string>(Glfws);
        foreach (var image in new[] { dylib, so })
            foreach (var length in new[] { 0, 31, 64, 4096, image.Length / 2 })
            {
                var found = NativeSymbols.Read(image[..length], wanted);
                // The Linux library has no glfwGetCocoaWindow, so even whole it offers four of the
                // five names; a cut file has to give fewer than its whole would, and Read must
                // return rather than throw.
                Assert.True(found is null || found.Count < Glfws.Length - (image == so ? 1 : 0), $"cut at {length}");
            }
        Assert.Null(NativeSymbols.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "portcullis.dll")), wanted)); // a PE file
    }
}
