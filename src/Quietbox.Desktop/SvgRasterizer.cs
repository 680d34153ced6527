using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia;

namespace Quietbox.Desktop;

/// <summary>
/// Turns SVG text into premultiplied RGBA pixels on worker threads. Parsed pictures are kept per
/// content hash, so a new size only pays the (cheap) rasterisation. Needs no window.
/// </summary>
internal sealed class SvgRasterizer : IDisposable
{
    internal readonly record struct Job(ulong Hash, string Svg, int Width, int Height);

    internal sealed class Result
    {
        public ulong Hash;
        public int Width, Height;
        public byte[]? Pixels;
        public string? Error;
    }

    readonly BlockingCollection<Job> jobs = new(new ConcurrentQueue<Job>());
    readonly ConcurrentQueue<Result> done = new();
    readonly ConcurrentDictionary<ulong, Lazy<SKPicture?>> pictures = new();
    readonly Thread[] workers;

    readonly SpriteDiskCache? disk;

    public SvgRasterizer(int workerCount = 0, SpriteDiskCache? disk = null)
    {
        this.disk = disk;
        if (workerCount <= 0) workerCount = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);
        workers = new Thread[workerCount];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = "svg-raster-" + i };
            workers[i].Start();
        }
    }

    /// <summary>Queues a rasterisation; a size of 0 only parses (a warm-up).</summary>
    public void Request(ulong hash, string svg, int width, int height)
    {
        if (disposed || jobs.IsAddingCompleted) return;
        Interlocked.Increment(ref inFlight);
        jobs.Add(new Job(hash, svg, width, height));
    }

    int inFlight;

    /// <summary>Waits until every request so far is done (or the time is up); true when idle.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Volatile.Read(ref inFlight) > 0)
        {
            if (Environment.TickCount64 >= until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Pays the parser's first-use cost (JIT, native start) off the main thread. With a disk
    /// cache it does nothing: a warm start never parses, and a miss pays it on its own worker.</summary>
    public void WarmUp()
    {
        if (disk is null)
            Request(0, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\"><circle cx=\"4\" cy=\"4\" r=\"3\" fill=\"#fff\"/></svg>", 8, 8);
    }

    /// <summary>Rasterises on the calling thread (the parsed picture is shared with the workers).</summary>
    public Result RasterizeNow(ulong hash, string svg, int width, int height) =>
        Rasterize(new Job(hash, svg, width, height)) ?? new Result { Hash = hash, Width = width, Height = height, Error = "no size" };

    public bool TryTake(out Result result) => done.TryDequeue(out result!);

    public int Pending => jobs.Count;

    /// <summary>Why the disk cache could not be used, if it could not.</summary>
    public string? DiskProblem => disk?.Problem;

    void Work()
    {
        try
        {
            foreach (var job in jobs.GetConsumingEnumerable())
            {
                var r = Rasterize(job);
                if (r is not null) done.Enqueue(r);
                Interlocked.Decrement(ref inFlight);
            }
        }
        catch (ObjectDisposedException) { }
    }

    Result? Rasterize(Job job)
    {
        var result = new Result { Hash = job.Hash, Width = job.Width, Height = job.Height };
        if (job.Width > 0 && job.Height > 0 && disk?.TryRead(job.Hash, job.Width, job.Height) is { } cached)
        {
            result.Pixels = cached;
            return result;
        }
        try
        {
            // A parse-only request (size 0) of a sprite the disk may have at its size waits until a size is asked for.
            if (disk is not null && (job.Width <= 0 || job.Height <= 0) && job.Hash != 0) return null;
            var picture = pictures.GetOrAdd(job.Hash, static (_, svg) => new Lazy<SKPicture?>(() => Parse(svg)), job.Svg).Value;
            if (job.Width <= 0 || job.Height <= 0) return null;
            if (picture is null) { result.Error = "the SVG could not be parsed"; return result; }
            result.Pixels = Draw(picture, job.Width, job.Height);
            disk?.Write(job.Hash, job.Width, job.Height, result.Pixels);
        }
        catch (Exception ex)
        {
            result.Error = ex.GetType().Name + ": " + ex.Message;
        }
        return result;
    }

    /// <summary>The picture of an SVG, or null when it is not well-formed (art is data: it may be broken).</summary>
    internal static SKPicture? Parse(string svg)
    {
        try
        {
            var doc = new SKSvg();
            return doc.FromSvg(svg);
        }
        catch (Exception ex) when (ex is System.Xml.XmlException or InvalidOperationException or ArgumentException or FormatException or NullReferenceException)
        {
            return null;
        }
    }

    /// <summary>Draws a picture stretched to width × height; pixels are RGBA, premultiplied, rows top-down.</summary>
    internal static byte[] Draw(SKPicture picture, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[width * height * 4];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width * 4);
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                var cull = picture.CullRect;
                if (cull.Width > 0 && cull.Height > 0)
                {
                    canvas.Scale(width / cull.Width, height / cull.Height);
                    canvas.Translate(-cull.Left, -cull.Top);
                }
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        return pixels;
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        jobs.CompleteAdding();
        foreach (var w in workers) w.Join(2000);
        jobs.Dispose();
    }
}
