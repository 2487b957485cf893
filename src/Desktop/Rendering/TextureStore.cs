using System.Collections.Concurrent;
using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;
using AssetRegistry = Portcullis.Platform.AssetRegistry;
using Raylib_cs;

namespace Portcullis.Desktop.Rendering;

/// <summary>
/// A texture ready to draw. Every texture of the store holds premultiplied alpha. A picture trimmed of
/// its transparent margins says where its texture sits in the whole picture (<see cref="Crop"/>).
/// </summary>
public readonly record struct DrawTexture(Texture2D Texture, bool IsPlaceholder, RasterCrop Crop = default)
{
    /// <summary>A picture taller than the screen, kept in strips (<see cref="Texture"/> is then unset).</summary>
    public PictureStrips? Strips { get; init; }

    /// <summary>While a frame is gathered: which picture the placeholder stands for (from 1), so the painter can tell the store what of it shows.</summary>
    public int Gathered { get; init; }
}

/// <summary>
/// The images of the game as GPU textures. An SVG is rasterised at the pixel size it is drawn at and
/// drawn again only when that size moves by more than a tenth (window resized, camera zoomed), so art
/// stays sharp without rasterising every frame. Rasters go through the disk cache; textures stay in
/// memory while their scene and the one after it run, so going back to a room draws nothing again.
/// A missing or broken image draws as magenta and is logged once with its path; it never throws.
/// A room's first frame can be gathered first (<see cref="Gathering"/>) and its pictures rasterised
/// across cores at once (<see cref="RasteriseGathered"/>); pictures warmed on another thread
/// (<see cref="Warm"/>) wait in memory as their cache files' bytes, so that frame only decodes them
/// (across the cores) and uploads them.
/// </summary>
public sealed class TextureStore : IDisposable
{
    sealed class Raster
    {
        public Texture2D Texture;
        public RasterCrop Crop;
        public PictureStrips? Strips;
        public int Width, Height;
        public int LastUsedScene;

        public void Unload()
        {
            if (Strips is { } strips) strips.Dispose();
            else Raylib.UnloadTexture(Texture);
        }

        public long Bytes => Strips?.TextureBytes ?? (long)Texture.Width * Texture.Height * 4;
    }

    sealed class Source
    {
        public string? File;
        public byte[]? Svg;
        public string? Hash;
        public Texture2D? Bitmap;          // PNG and other bitmaps: one texture at their own size
        public (float w, float h) NaturalSize = (1, 1);
        public bool Broken;
        public readonly List<Raster> Rasters = new();
    }

    /// <summary>How far (as a fraction) the wanted size may drift from a raster before it is drawn again.</summary>
    public const float Tolerance = 0.10f;
    const int RastersPerImage = 4;
    /// <summary>Pictures kept ready for rooms not entered yet (as their cache files' bytes); beyond this the oldest go.</summary>
    public const long WarmBudgetBytes = 128L * 1024 * 1024;

    readonly ContentFolders folders;
    readonly RasterCache disk;
    readonly Action<string> log;
    readonly Dictionary<string, Source> sources = new(StringComparer.Ordinal);
    Texture2D placeholder;
    bool placeholderMade;
    int scene;
    // a picture a gathered frame lacks, and the part of it the frame shows, as fractions of its height
    // (From > To: none yet)
    sealed class Wanted(Source source, string path, int w, int h)
    {
        public readonly Source Source = source;
        public readonly string Path = path;
        public readonly int W = w, H = h;
        public float From = 1, To;

        public void Shows(float from, float to)
        {
            From = MathF.Min(From, from);
            To = MathF.Max(To, to);
        }
    }

    readonly List<Wanted> gathered = new();
    // a picture kept ready as its cache file's bytes: a tenth or so of its decoded size, decoded on
    // several cores when its room is entered
    sealed class WarmPicture(string hash, NativeBytes encoded, int pass)
    {
        public readonly string Hash = hash;
        public readonly NativeBytes Encoded = encoded;
        public volatile int Pass = pass;   // the last warming pass that wanted it
    }

    readonly ConcurrentDictionary<(string path, int w, int h), WarmPicture> warm = new();
    readonly ConcurrentQueue<(string path, int w, int h)> warmOrder = new();
    long warmBytes;
    int warmPass;

    public TextureStore(ContentFolders folders, RasterCache disk, Action<string> log)
    {
        this.folders = folders;
        this.disk = disk;
        this.log = log;
        NativeHeap.Tune();
    }

    /// <summary>SVG rasterisations done by this store (disk cache hits excluded).</summary>
    public int Rasterisations => disk.Misses;
    public RasterCache Disk => disk;

    /// <summary>A picture this many rows tall or taller is kept in strips (<see cref="PictureStrips"/>).</summary>
    public int StripsFrom { get; set; } = 2 * PictureStrips.Rows;

    readonly List<PictureStrips> pendingStrips = new();

    /// <summary>
    /// Uploads one more strip of a picture not yet wholly uploaded, so a tall picture is whole within a
    /// few frames of its room's first; false when nothing was left.
    /// </summary>
    public bool UploadPendingStrip()
    {
        while (pendingStrips.Count > 0)
        {
            var next = pendingStrips[0];
            if (!next.Complete && next.UploadNext()) return true;
            pendingStrips.RemoveAt(0);
        }
        return false;
    }

    /// <summary>Bytes of decoded pixels held for strips of tall pictures not uploaded yet.</summary>
    public long PendingStripBytes => pendingStrips.Sum(p => p.PendingBytes);

    /// <summary>Counts scene loads: a change tells a new room is about to be drawn.</summary>
    public int Scene => scene;

    /// <summary>While set, <see cref="Get"/> only notes the pictures it lacks and hands out the placeholder.</summary>
    public bool Gathering { get; set; }

    /// <summary>Pictures waiting decoded for a room not entered yet.</summary>
    public int WarmCount => warm.Count;

    /// <summary>Rasters the window's thread had to read from disk or draw itself (not found warm).</summary>
    public int ColdLoads => coldLoads;
    int coldLoads;

    /// <summary>A scene was loaded: textures unused for two scenes are let go (the disk cache keeps them).</summary>
    public void SceneLoaded()
    {
        scene++;
        foreach (var s in sources.Values)
            for (int i = s.Rasters.Count - 1; i >= 0; i--)
                if (scene - s.Rasters[i].LastUsedScene >= 2)
                {
                    s.Rasters[i].Unload();
                    s.Rasters.RemoveAt(i);
                }
    }

    /// <summary>The image's own size: SVG user units, or bitmap pixels. (1, 1) when it cannot be read.</summary>
    public (float w, float h) NaturalSize(string imagePath) => Open(imagePath).NaturalSize;

    /// <summary>The image as a texture meant to be drawn about <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/>.</summary>
    public DrawTexture Get(string imagePath, float pixelWidth, float pixelHeight)
    {
        var s = Open(imagePath);
        if (s.Broken) return new DrawTexture(Placeholder(), true);
        if (s.Bitmap is { } bmp) return new DrawTexture(bmp, false);

        int w = Math.Clamp((int)MathF.Round(pixelWidth), 1, SvgRasterizer.MaxSide);
        int h = Math.Clamp((int)MathF.Round(pixelHeight), 1, SvgRasterizer.MaxSide);
        var best = Find(s, w, h);
        if (best is null && Gathering)
        {
            gathered.Add(new Wanted(s, imagePath, w, h));
            return new DrawTexture(Placeholder(), true) { Gathered = gathered.Count };
        }
        if (best is null)
        {
            try
            {
                best = AddRaster(s, Load(s, imagePath, w, h), w, h);
            }
            catch (Exception e) when (IsDrawFault(e))
            {
                return Broken(s, imagePath, e);
            }
        }
        best.LastUsedScene = scene;
        return new DrawTexture(best.Texture, false, best.Crop) { Strips = best.Strips };
    }

    RasterImage? TakeWarm(Source s, string path, int w, int h)
    {
        if (!warm.TryRemove((path, w, h), out var ready)) return null;
        Interlocked.Add(ref warmBytes, -ready.Encoded.Length);
        using var encoded = ready.Encoded;
        // warmed from the file as it was then: a file changed since (hot reload) is drawn afresh
        if (ready.Hash != s.Hash) return null;
        // a damaged cache file is read again from disk, found damaged there too, and drawn afresh
        try { return RasterFile.Decode(encoded.Memory); }
        catch (InvalidDataException) { return null; }
    }

    // the warmed copy when there is one, else from the disk cache or drawn (a cold load), the caller's to
    // let go of; safe from any thread
    RasterImage Load(Source s, string path, int w, int h)
    {
        if (TakeWarm(s, path, w, h) is { } ready) return ready;
        var image = disk.GetOrRasterize(s.Svg!, s.Hash!, w, h);
        Interlocked.Increment(ref coldLoads);
        return image;
    }

    static bool IsDrawFault(Exception e) =>
        e is InvalidDataException or InvalidOperationException or System.Xml.XmlException or ArgumentException or FormatException;

    DrawTexture Broken(Source s, string imagePath, Exception e)
    {
        s.Broken = true;
        log($"image {imagePath} ({s.File}) cannot be drawn: {e.Message}");
        return new DrawTexture(Placeholder(), true);
    }

    // uploads the picture and lets go of it: the texture is the only copy kept; a tall picture is kept
    // in strips instead, uploaded as they are first drawn or one a frame after that
    Raster AddRaster(Source s, RasterImage image, int w, int h)
    {
        Raster best;
        if (image.Height >= StripsFrom)
        {
            var strips = new PictureStrips(image);
            pendingStrips.Add(strips);
            best = new Raster { Strips = strips, Width = w, Height = h, LastUsedScene = scene };
        }
        else
        {
            Texture2D texture;
            var crop = image.Crop;
            try { texture = Upload(image, mipmaps: false); }
            finally { image.Dispose(); }
            best = new Raster { Texture = texture, Crop = crop, Width = w, Height = h, LastUsedScene = scene };
        }
        s.Rasters.Add(best);
        if (s.Rasters.Count > RastersPerImage)
        {
            var oldest = s.Rasters.Where(r => r != best).MinBy(r => r.LastUsedScene)!;
            oldest.Unload();
            s.Rasters.Remove(oldest);
        }
        return best;
    }

    /// <summary>
    /// Draws every picture noted while <see cref="Gathering"/>, spread over the cores (disk cache or
    /// rasteriser), then uploads them here, on the window's thread. Returns how many were made.
    /// </summary>
    public int RasteriseGathered()
    {
        var jobs = new List<Wanted>();
        foreach (var g in gathered)
        {
            if (g.Source.Broken || Find(g.Source, g.W, g.H) is not null) continue;
            var same = jobs.Find(j => j.Source == g.Source && Near(j.W, g.W) && Near(j.H, g.H));
            if (same is null) jobs.Add(g);
            else same.Shows(g.From, g.To);
        }
        gathered.Clear();
        if (jobs.Count == 0) return 0;
        // read (or drawn) across the cores and uploaded here as each is ready, the largest first: the
        // window's thread uploads one picture while the others are still being read
        jobs.Sort((a, b) => ((long)b.W * b.H).CompareTo((long)a.W * a.H));
        using var ready = new BlockingCollection<(int job, RasterImage? image, Exception? fault)>();
        var reading = Task.Run(() =>
        {
            try
            {
                Parallel.ForEach(Partitioner.Create(Enumerable.Range(0, jobs.Count), EnumerablePartitionerOptions.NoBuffering), i =>
                {
                    var job = jobs[i];
                    try { ready.Add((i, Load(job.Source, job.Path, job.W, job.H), null)); }
                    catch (Exception e) when (IsDrawFault(e)) { ready.Add((i, null, e)); }
                });
            }
            finally { ready.CompleteAdding(); }
        });
        foreach (var (i, image, fault) in ready.GetConsumingEnumerable())
        {
            var job = jobs[i];
            if (image is null)
            {
                Broken(job.Source, job.Path, fault!);
                continue;
            }
            // a tall picture's strips the frame shows go up now, while the other pictures are still read
            if (AddRaster(job.Source, image, job.W, job.H).Strips is { } strips && job.From <= job.To)
                strips.UploadShown(job.From, job.To);
        }
        reading.GetAwaiter().GetResult();
        return jobs.Count;
    }

    /// <summary>
    /// The painter, drawing a gathered frame, tells what part of a picture it shows (fractions of the
    /// picture's height, top first); several sprites of one picture add up.
    /// </summary>
    public void NoteShown(int gathered, float from, float to)
    {
        int k = gathered - 1;
        if (k >= 0 && k < this.gathered.Count) this.gathered[k].Shows(from, to);
    }

    /// <summary>
    /// Readies a picture at a pixel size for a room not entered yet: from the disk cache or drawn and
    /// stored there, and kept in memory as the cache file's bytes within <see cref="WarmBudgetBytes"/>
    /// (entering the room decodes them, on several cores, instead of reading the disk). Safe from any thread;
    /// a missing or broken picture is left for the room's own load to report.
    /// </summary>
    public void Warm(string imagePath, float pixelWidth, float pixelHeight)
    {
        int w = Math.Clamp((int)MathF.Round(pixelWidth), 1, SvgRasterizer.MaxSide);
        int h = Math.Clamp((int)MathF.Round(pixelHeight), 1, SvgRasterizer.MaxSide);
        int pass = Volatile.Read(ref warmPass);
        if (warm.TryGetValue((imagePath, w, h), out var have))
        {
            have.Pass = pass;
            return;
        }
        var file = folders.Resolve(imagePath);
        if (file is null || !file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) return;
        try
        {
            var bytes = File.ReadAllBytes(file);
            var hash = RasterCache.Hash(bytes);
            var encoded = disk.GetOrRasterizeEncoded(bytes, hash, w, h);
            if (!warm.TryAdd((imagePath, w, h), new WarmPicture(hash, encoded, pass)))
            {
                encoded.Dispose();
                return;
            }
            // a warming thread that outlived the store keeps nothing
            if (disposed && warm.TryRemove((imagePath, w, h), out var late))
            {
                late.Encoded.Dispose();
                return;
            }
            warmOrder.Enqueue((imagePath, w, h));
            for (long total = Interlocked.Add(ref warmBytes, encoded.Length); total > WarmBudgetBytes && warmOrder.TryDequeue(out var old);)
                if (warm.TryRemove(old, out var gone)) total = LetGo(gone);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException || IsDrawFault(e)) { }
    }

    /// <summary>
    /// Starts a warming pass: the pictures <see cref="Warm"/> is asked for from now on are the ones wanted.
    /// What neither this pass nor the one before wanted goes now: a player walking on before a pass ends
    /// (it is stopped, and drops nothing) would otherwise leave the budget filling with rooms behind them.
    /// </summary>
    public int BeginWarmPass()
    {
        int pass = Interlocked.Increment(ref warmPass);
        DropUnwantedWarm(pass - 1);
        return pass;
    }

    /// <summary>
    /// Ends a warming pass that ran to its end: pictures warmed for rooms the player did not walk into,
    /// and not wanted by this pass, go. Without this the budget fills with the doors of rooms long left.
    /// Returns how many went.
    /// </summary>
    public int DropUnwantedWarm(int pass)
    {
        int dropped = 0;
        foreach (var (key, picture) in warm)
            if (picture.Pass < pass && warm.TryRemove(new KeyValuePair<(string, int, int), WarmPicture>(key, picture)))
            {
                LetGo(picture);
                dropped++;
            }
        return dropped;
    }

    // a warm picture taken out of the set: its bytes leave the count and its pixels go
    long LetGo(WarmPicture gone)
    {
        long left = Interlocked.Add(ref warmBytes, -gone.Encoded.Length);
        gone.Encoded.Dispose();
        return left;
    }

    /// <summary>Bytes of the textures held (four a pixel), the placeholder aside.</summary>
    public long TextureBytes
    {
        get
        {
            long total = 0;
            foreach (var s in sources.Values)
            {
                foreach (var r in s.Rasters) total += r.Bytes;
                if (s.Bitmap is { } b) total += (long)b.Width * b.Height * 4;
            }
            return total;
        }
    }

    /// <summary>Bytes of pictures waiting for rooms not entered yet (their cache files' bytes).</summary>
    public long WarmBytes => Interlocked.Read(ref warmBytes);

    /// <summary>
    /// Forgets an image (its file changed or went): its textures, its decoded copies and its rasters on
    /// disk. The next draw reads the file again.
    /// </summary>
    public void Forget(string imagePath)
    {
        foreach (var key in warm.Keys.Where(k => k.path == imagePath).ToList())
            if (warm.TryRemove(key, out var gone)) LetGo(gone);
        if (!sources.Remove(imagePath, out var s)) return;
        foreach (var r in s.Rasters) r.Unload();
        if (s.Bitmap is { } b) Raylib.UnloadTexture(b);
        if (s.Hash is not null) disk.ForgetHash(s.Hash);
    }

    /// <summary>A raster of the picture close enough to this size, if it has one.</summary>
    static Raster? Find(Source s, int w, int h)
    {
        foreach (var r in s.Rasters)
            if (Near(r.Width, w) && Near(r.Height, h)) return r;
        return null;
    }

    static bool Near(int have, int want) => MathF.Abs(have - want) <= Math.Max(1f, want * Tolerance);

    Source Open(string imagePath)
    {
        if (sources.TryGetValue(imagePath, out var s)) return s;
        s = new Source();
        sources[imagePath] = s;
        s.File = folders.Resolve(imagePath);
        if (s.File is null)
        {
            s.Broken = true;
            log($"image {imagePath} not found in {string.Join(", ", folders.Roots)}");
            return s;
        }
        try
        {
            var bytes = File.ReadAllBytes(s.File);
            if (s.File.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                var size = ReadSvgSize(bytes) ?? SvgRasterizer.MeasureSvg(bytes) ?? throw new InvalidDataException("not a readable SVG");
                if (size.width <= 0 || size.height <= 0) throw new InvalidDataException("SVG has no size");
                s.Svg = bytes;
                s.Hash = RasterCache.Hash(bytes);
                s.NaturalSize = size;
            }
            else
            {
                using var image = SvgRasterizer.Decode(bytes);
                s.Bitmap = Upload(image, mipmaps: true);
                s.NaturalSize = (image.Width, image.Height);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            s.Broken = true;
            log($"image {imagePath} ({s.File}) cannot be read: {e.Message}");
        }
        return s;
    }

    // the root element's size, as scene files read it: building the whole picture only to measure it
    // costs more than drawing it from the raster cache; an odd root falls back to the full measure
    static (float width, float height)? ReadSvgSize(byte[] svg)
    {
        try
        {
            var size = AssetRegistry.SvgSize(new MemoryStream(svg, writable: false));
            return (size.X, size.Y);
        }
        catch (Exception e) when (e is InvalidDataException or System.Xml.XmlException) { return null; }
    }

    Texture2D Placeholder()
    {
        if (placeholderMade) return placeholder;
        var px = new byte[2 * 2 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 255; px[i + 1] = 0; px[i + 2] = 255; px[i + 3] = 255; }
        placeholder = Upload(new RasterImage(2, 2, px), mipmaps: false);
        Raylib.SetTextureFilter(placeholder, TextureFilter.Point);
        placeholderMade = true;
        return placeholder;
    }

    public static unsafe Texture2D Upload(RasterImage image, bool mipmaps)
    {
        fixed (byte* p = image.Pixels)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            if (mipmaps)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    /// <summary>Lets go of every texture and warmed picture; the disk cache keeps them. The store stays usable.</summary>
    public void Clear()
    {
        foreach (var s in sources.Values)
        {
            foreach (var r in s.Rasters) r.Unload();
            if (s.Bitmap is { } b) Raylib.UnloadTexture(b);
        }
        sources.Clear();
        pendingStrips.Clear();
        foreach (var key in warm.Keys)
            if (warm.TryRemove(key, out var gone)) LetGo(gone);
        if (placeholderMade) Raylib.UnloadTexture(placeholder);
        placeholderMade = false;
    }

    volatile bool disposed;

    public void Dispose()
    {
        disposed = true;
        Clear();
    }
}
