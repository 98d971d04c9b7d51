namespace Marquee.Platform.Device;

/// <summary>One HTTP request as the app describes it; built on the main thread, sent by <see cref="HttpService"/>.</summary>
public sealed class HttpRequest
{
    public HttpRequest(string method, Uri uri)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        ArgumentNullException.ThrowIfNull(uri);
        Method = method.ToUpperInvariant();
        Uri = uri;
    }

    public string Method { get; }

    public Uri Uri { get; }

    /// <summary>Headers in the order they are added; "Content-Type" here sets the body's type.</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = new();

    /// <summary>Raw body bytes; none for a request without body.</summary>
    public byte[]? Body { get; set; }

    /// <summary>Type of <see cref="Body"/>, e.g. "application/json; charset=utf-8".</summary>
    public string? ContentType { get; set; }

    /// <summary>When set, the body is a multipart form with this one file field (<see cref="Body"/> is ignored).</summary>
    public MultipartFile? File { get; set; }

    /// <summary>Text fields sent before <see cref="File"/> in its multipart form.</summary>
    public List<KeyValuePair<string, string>> FormFields { get; } = new();

    /// <summary>Time for the whole request, connection to last body byte.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    public static HttpRequest Get(Uri uri) => new("GET", uri);

    public static HttpRequest Delete(Uri uri) => new("DELETE", uri);

    public static HttpRequest WithBody(string method, Uri uri, byte[] body, string contentType) =>
        new(method, uri) { Body = body, ContentType = contentType };

    public static HttpRequest Json(string method, Uri uri, string json) =>
        WithBody(method, uri, System.Text.Encoding.UTF8.GetBytes(json), "application/json; charset=utf-8");

    public HttpRequest AddHeader(string name, string value)
    {
        Headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }
}

/// <summary>A file field of a multipart form.</summary>
public sealed record MultipartFile(string FieldName, string FileName, byte[] Content, string ContentType = "application/octet-stream");
