using System.Net;
using System.Text;

namespace Brevalon.Engine;

/// <summary>
/// One GET in flight, made by <see cref="Web.Get"/>. The transfer runs off the main thread and writes only
/// into this object; the main thread polls <see cref="IsDone"/> (or yields <see cref="Completion"/> from a
/// routine) and then reads the result. Nothing engine-side is touched from the transfer's thread.
/// </summary>
/// <remarks>Dispose it when done (a routine does so in a <c>finally</c>): a pending transfer is cancelled
/// and the body let go. Nothing fetched is written to disk.</remarks>
public sealed class WebRequest : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private byte[]? _body;
    private string? _error;
    private int _status;

    internal WebRequest(Uri address)
    {
        Address = address;
        Completion = new WaitUntil(() => _done);
    }

    /// <summary>The address asked for (before redirects).</summary>
    public Uri Address { get; }

    /// <summary>True once the transfer ended, well or not. Read the other members only after this.</summary>
    public bool IsDone => _done;

    /// <summary>Yield this from a routine to resume once the request is done.</summary>
    public WaitUntil Completion { get; }

    /// <summary>Null on success; else what went wrong (a refused address, the HTTP status, a timeout, a network error).</summary>
    public string? Error => _done ? _error : null;

    public bool Succeeded => _done && _error is null;

    /// <summary>HTTP status of the last response (0 when none came).</summary>
    public int StatusCode => _done ? _status : 0;

    /// <summary>The body of a successful reply (empty otherwise).</summary>
    public byte[] Body => _done && _body is not null ? _body : [];

    public string Text => Encoding.UTF8.GetString(Body);

    public bool IsDisposed { get; private set; }

    internal CancellationToken Token => _cancel.Token;

    internal void Finish(int status, byte[]? body, string? error)
    {
        _status = status;
        _body = body;
        _error = error;
        _done = true;
    }

    internal void Start(Func<WebRequest, Task> transfer) => _ = Task.Run(() => transfer(this));

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (!_done) _cancel.Cancel();
        _body = null;
    }

    internal static string StatusText(HttpStatusCode code) => $"HTTP {(int)code} {code}";
}
