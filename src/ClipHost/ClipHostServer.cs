using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Net.Http.Headers;

namespace VideoJigsaw.ClipHost;

/// <summary>
/// A small Kestrel server that hands the game its level clips the way a static
/// web host would (ranges, ETag, Last-Modified) and answers house advert requests.
/// Everything else is 404.
/// </summary>
public sealed partial class ClipHostServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _adsDir;
    private int _adMode;
    private int _adCounter = -1;
    private int _stopped;

    private ClipHostServer(WebApplication app, string adsDir, AdMode mode)
    {
        _app = app;
        _adsDir = adsDir;
        _adMode = (int)mode;
        BaseAddress = new Uri("http://127.0.0.1/");
    }

    /// <summary>Root address of the running server, with the real port, ending in '/'.</summary>
    public Uri BaseAddress { get; private set; }

    /// <summary>How <c>GET /ads/{unit}</c> answers; may be changed while running.</summary>
    public AdMode AdMode
    {
        get => (AdMode)Volatile.Read(ref _adMode);
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "unknown advert mode");
            Volatile.Write(ref _adMode, (int)value);
        }
    }

    /// <summary>Binds the port and starts serving. Throws on bad options or a busy port.</summary>
    public static async Task<ClipHostServer> StartAsync(ClipHostOptions o, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (string.IsNullOrWhiteSpace(o.ContentDir))
            throw new ArgumentException("ContentDir must name the folder that holds clips/ and ads/.", nameof(o));
        string contentDir = Path.GetFullPath(o.ContentDir);
        if (!Directory.Exists(contentDir))
            throw new DirectoryNotFoundException($"content folder not found: {contentDir}");
        if (o.Port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(o), o.Port, "Port must be 0..65535 (0 picks a free port).");
        if (!Enum.IsDefined(o.Ads))
            throw new ArgumentOutOfRangeException(nameof(o), o.Ads, "unknown advert mode");
        IPAddress address = ParseHost(o.Host);

        string clipsDir = Path.Combine(contentDir, "clips");
        string adsDir = Path.Combine(contentDir, "ads");

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = contentDir,
            EnvironmentName = "Production",
        });
        // The host never takes the process's signals (Ctrl+C, SIGTERM): the game that embeds it
        // handles them itself and stops the host as part of its own shutdown.
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, NoSignalLifetime>();
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(address, o.Port);
        });

        var app = builder.Build();
        var server = new ClipHostServer(app, adsDir, o.Ads);
        var log = o.RequestLog;
        if (log is not null && o.CallbackContext is SynchronizationContext ctx) { var inner = log; log = line => ctx.Post(_ => inner(line), null); }
        server.Configure(app, clipsDir, log);

        await app.StartAsync(cancellationToken).ConfigureAwait(false);

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        string? bound = addresses?.Addresses.FirstOrDefault();
        if (bound is null)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw new InvalidOperationException("the server started but reported no listening address");
        }
        server.BaseAddress = new Uri(bound.TrimEnd('/') + "/");
        return server;
    }

    /// <summary>Stops accepting requests and lets running ones finish.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
            await _app.StopAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    internal static IPAddress ParseHost(string? host)
    {
        if (string.IsNullOrWhiteSpace(host))
            throw new ArgumentException("Host must be an IP address or \"localhost\".", nameof(host));
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
            return IPAddress.Loopback;
        if (IPAddress.TryParse(host, out var ip))
            return ip;
        throw new ArgumentException($"Host \"{host}\" is not an IP address (or \"localhost\").", nameof(host));
    }

    private void Configure(WebApplication app, string clipsDir, Action<string>? requestLog)
    {
        if (requestLog is not null)
        {
            app.Use(async (ctx, next) =>
            {
                long start = Stopwatch.GetTimestamp();
                try
                {
                    await next(ctx);
                }
                finally
                {
                    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    requestLog($"{ctx.Request.Method} {ctx.Request.Path}{ctx.Request.QueryString} {ctx.Response.StatusCode} {ms:0.0} ms");
                }
            });
        }

        // Order matters: /ads/creative is more specific than /ads.
        app.Map("/clips", clips => UseFolder(clips, clipsDir, ClipName(), ".mp4", "video/mp4"));
        app.Map("/ads/creative", creative => UseFolder(creative, _adsDir, CreativeName(), ".png", "image/png"));
        app.Map("/ads", ads => ads.Run(AnswerAdAsync));
        app.Run(NotFound);
    }

    /// <summary>
    /// Serves files directly inside <paramref name="dir"/> whose name matches <paramref name="name"/>,
    /// through the framework's static file support. Names are checked before the file system is
    /// touched, so sub folders, dot segments and encoded separators never reach it.
    /// </summary>
    private static void UseFolder(IApplicationBuilder branch, string dir, Regex name, string extension, string contentType)
    {
        branch.Use((ctx, next) =>
        {
            string rest = ctx.Request.Path.Value ?? "";
            // Methods are case-sensitive: "HeAD" is no HEAD to the server, so the file support
            // (which compares ignoring case) must not answer it as one, announcing a length and
            // sending no body.
            bool ok = rest.Length > 1 && rest[0] == '/' && name.IsMatch(rest.AsSpan(1))
                      && ctx.Request.Method is "GET" or "HEAD";
            if (!ok) return NotFound(ctx);
            DropUnknownRangeUnit(ctx.Request.Headers);
            return next(ctx);
        });

        var types = new FileExtensionContentTypeProvider();
        types.Mappings.Clear();
        types.Mappings[extension] = contentType;

        // Looked up per request so a folder made after start-up is still picked up.
        IFileProvider provider = new LazyFolderProvider(dir);
        branch.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = provider,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
            RedirectToAppendTrailingSlash = false,
        });
        branch.Run(NotFound);
    }

    /// <summary>
    /// Removes a Range header whose unit is not "bytes" (compared case-insensitively), so the
    /// request is answered like one without it: the whole file, 200. The framework's static file
    /// support reads any unit as bytes; a unit the host does not know must be ignored instead.
    /// Several Range headers, or a value with no '=', are left for the framework, which ignores
    /// those itself.
    /// </summary>
    internal static void DropUnknownRangeUnit(IHeaderDictionary headers)
    {
        var range = headers.Range;
        if (range.Count != 1 || range[0] is not string value) return;
        int eq = value.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0) return;
        if (!value.AsSpan(0, eq).Trim().Equals("bytes", StringComparison.OrdinalIgnoreCase))
            headers.Remove(HeaderNames.Range);
    }

    private static Task NotFound(HttpContext ctx)
    {
        ctx.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    private async Task AnswerAdAsync(HttpContext ctx)
    {
        ctx.Response.Headers.CacheControl = "no-store";
        if (!HttpMethods.IsGet(ctx.Request.Method))
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        string rest = ctx.Request.Path.Value ?? "";
        if (rest.Length == 0)
        {
            // "/ads" itself is not an advert request; "/ads/" is one with an empty unit.
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        string unit = rest[1..];
        if (!IsValidUnit(unit))
        {
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.WriteAsync(
                "bad advert unit id: 1 to 100 of letters, digits, '-', '_', '/', '~', '.'\n");
            return;
        }

        switch (AdMode)
        {
            case AdMode.NoFill:
                ctx.Response.StatusCode = StatusCodes.Status204NoContent;
                return;
            case AdMode.Error:
                ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return;
        }

        string? creative = NextCreative();
        if (creative is null)
        {
            // Nothing to show is the same answer a real ad server gives when it has no fill.
            ctx.Response.StatusCode = StatusCodes.Status204NoContent;
            return;
        }

        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(
            new AdAnswer("/ads/creative/" + creative, unit), AdJsonContext.Default.AdAnswer);
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body);
    }

    /// <summary>Next advert picture name in ordinal order, wrapping around; null when there is none.</summary>
    private string? NextCreative()
    {
        if (!Directory.Exists(_adsDir))
            return null;
        var names = Directory.EnumerateFiles(_adsDir, "ad*.png")
            .Select(Path.GetFileName)
            .Where(n => n is not null && CreativeName().IsMatch(n))
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (names.Length == 0)
            return null;
        int i = Interlocked.Increment(ref _adCounter) & int.MaxValue;
        return names[i % names.Length];
    }

    /// <summary>Advert unit ids: 1..100 of letters, digits, '-', '_', '/', '~', '.'.</summary>
    internal static bool IsValidUnit(string unit) => UnitId().IsMatch(unit);

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.mp4$")]
    private static partial Regex ClipName();

    [GeneratedRegex("^ad[A-Za-z0-9_-]{0,60}\\.png$")]
    private static partial Regex CreativeName();

    [GeneratedRegex("^[A-Za-z0-9_/~.-]{1,100}$")]
    private static partial Regex UnitId();

    /// <summary>
    /// A physical folder provider that tolerates the folder not existing yet and hides
    /// dot-files and hidden/system files.
    /// </summary>
    private sealed class LazyFolderProvider(string root) : IFileProvider
    {
        private PhysicalFileProvider? _inner;

        private IFileProvider? Inner()
        {
            if (_inner is null && Directory.Exists(root))
                Interlocked.CompareExchange(ref _inner, new PhysicalFileProvider(root, ExclusionFilters.Sensitive), null);
            return _inner;
        }

        private string? _realRoot;

        /// <summary>
        /// Only regular files inside the folder are served. A symbolic link is followed to its
        /// final target: a target that is a regular file inside the folder is served as that
        /// file (its real length and date, so a pack may share one clip between two names);
        /// a target outside the folder, a dangling link or a link to a folder is not found.
        /// </summary>
        public IFileInfo GetFileInfo(string subpath)
        {
            var info = Inner()?.GetFileInfo(subpath);
            if (info is null || !info.Exists || info.IsDirectory || info.PhysicalPath is null) return info ?? new NotFoundFileInfo(subpath);
            try
            {
                var file = new FileInfo(info.PhysicalPath);
                string real = file.FullName;
                if (file.LinkTarget is not null)
                {
                    var target = file.ResolveLinkTarget(returnFinalTarget: true);
                    if (target is not FileInfo { Exists: true } t) return new NotFoundFileInfo(subpath);
                    real = t.FullName;
                }
                _realRoot ??= RealPath(root);
                // The target's folders may be links too: compare real paths.
                string realDir = RealPath(Path.GetDirectoryName(real)!);
                string realFile = Path.Combine(realDir, Path.GetFileName(real));
                if (!realFile.StartsWith(_realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return new NotFoundFileInfo(subpath);
                var final = new FileInfo(realFile);
                if (!final.Exists || final.LinkTarget is not null) return new NotFoundFileInfo(subpath);
                return file.LinkTarget is null ? info : new PhysicalFileInfo(final);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new NotFoundFileInfo(subpath);
            }
        }

        /// <summary>A folder's path with every symbolic link along it resolved.</summary>
        private static string RealPath(string dir, int depth = 0)
        {
            string full = Path.GetFullPath(dir);
            if (full.Length > 1) full = full.TrimEnd(Path.DirectorySeparatorChar);
            var parent = Path.GetDirectoryName(full);
            if (parent is null || depth > 40) return full;
            string here = Path.Combine(RealPath(parent, depth + 1), Path.GetFileName(full));
            var di = new DirectoryInfo(here);
            if (di.LinkTarget is not null && di.ResolveLinkTarget(returnFinalTarget: true) is { } t) return RealPath(t.FullName, depth + 1);
            return here;
        }

        public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

        public Microsoft.Extensions.Primitives.IChangeToken Watch(string filter) => NullChangeToken.Singleton;
    }
}

/// <summary>A host lifetime that leaves the process's signals alone.</summary>
internal sealed class NoSignalLifetime : Microsoft.Extensions.Hosting.IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

internal sealed record AdAnswer(
    [property: System.Text.Json.Serialization.JsonPropertyName("creative")] string Creative,
    [property: System.Text.Json.Serialization.JsonPropertyName("unit")] string Unit);

[System.Text.Json.Serialization.JsonSerializable(typeof(AdAnswer))]
internal sealed partial class AdJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
