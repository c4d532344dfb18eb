/*
 * Serves a content tree's files over GET: Map registers one route, and Serve takes a request from
 * recording through the root's fault to the bytes sent. The root chooses only the fault; the file
 * is found from the path alone, so roots share one folder.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Zemba.ContentServer;

/// <summary>GET /{root}/{path}: the files of a <see cref="ContentTree"/>, with the root's fault applied.</summary>
public static class ContentService
{
    public static void Map(IEndpointRouteBuilder routes, ContentTree tree)
    {
        routes.MapGet("/{root}/{**path}", (string root, string? path, HttpContext context) => Serve(tree, root, path ?? "", context));
    }

    private static async Task<IResult> Serve(ContentTree tree, string root, string path, HttpContext context)
    {
        // Recorded before the fault and the lookup, so requests answered 404 are in the tree's
        // list too.
        tree.Record(root, path);
        var fault = tree.FaultFor(root, path);
        if (fault == ContentFault.NotFound)
            return Results.NotFound();
        // Only delays: the whole file follows, unless the client disconnects and cancels the wait.
        if (fault == ContentFault.Slow)
            await Task.Delay(tree.SlowDelay, context.RequestAborted);
        var file = tree.Resolve(path);
        if (file is null)
            return Results.NotFound();
        // Like a CDN with pre-compressed files: a client that accepts gzip gets the ".gz" beside the file, if any.
        if (AcceptsGzip(context.Request) && tree.Resolve(path + ".gz") is { } gzipped)
        {
            context.Response.Headers.ContentEncoding = "gzip";
            file = gzipped;
        }
        var bytes = await File.ReadAllBytesAsync(file, context.RequestAborted);
        // Faults change the bytes chosen above, so a gzip answer is cut or corrupted in its
        // compressed form.
        return Results.Bytes(fault switch
        {
            ContentFault.Truncated => bytes[..(bytes.Length / 2)],
            ContentFault.Corrupted => Corrupt(bytes),
            _ => bytes,
        }, "application/octet-stream");
    }

    private static bool AcceptsGzip(HttpRequest request) =>
        request.Headers.AcceptEncoding.Any(value => value is not null
            && value.Split(',').Any(coding => coding.Split(';')[0].Trim().Equals("gzip", StringComparison.OrdinalIgnoreCase)));

    private static byte[] Corrupt(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // Changes bytes 0, 97, 194 and so on, three in a 200-byte file; an empty file stays as it
        // is.
        for (var i = 0; i < copy.Length; i += 97)
            copy[i] ^= 0x5A;
        return copy;
    }
}
