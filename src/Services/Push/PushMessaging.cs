using CityDrift.Engine;

namespace CityDrift.Services.Push;

public sealed class PushMessage
{
    public string From { get; init; } = "";
    public string Body { get; init; } = "";
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

/// <summary>
/// The desktop stand-in for push messaging. Subscribing to the token event registers the device: the token
/// arrives on the service's own thread. Messages are delivered on that thread too.
/// </summary>
public static class PushMessaging
{
    static PushMessaging() => StaticState.Register(Reset, typeof(PushMessaging));

    static readonly object Gate = new();
    static EventHandler<MessageReceivedEventArgs>? messageReceived;
    static string? token;
    static Task pending = Task.CompletedTask;

    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value == null) return;
            lock (Gate)
            {
                token ??= StandIns.PushToken ?? Guid.NewGuid().ToString("N");
                var t = token;
                Chain(() => value(null, new TokenReceivedEventArgs(t)));
            }
        }
        // Each registration gets the token once; there is nothing to take back.
        remove { }
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add { lock (Gate) messageReceived += value; }
        remove { lock (Gate) messageReceived -= value; }
    }

    /// <summary>Sends a message to this device, as the messaging server would.</summary>
    public static Task Deliver(string from, string body = "")
    {
        var message = new PushMessage { From = from ?? "", Body = body ?? "" };
        lock (Gate)
        {
            Chain(() =>
            {
                EventHandler<MessageReceivedEventArgs>? h;
                lock (Gate) h = messageReceived;
                h?.Invoke(null, new MessageReceivedEventArgs(message));
            });
            return pending;
        }
    }

    /// <summary>Drops every subscriber and the token (a fresh process).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            messageReceived = null;
            token = null;
        }
    }

    // One delivery at a time, in order, on the service's thread; headless, on the stand-ins' stepped thread.
    static void Chain(Action deliver)
    {
        if (StandIns.Stepped)
        {
            var done = new TaskCompletionSource();
            StandIns.Worker.PostAfter(() =>
            {
                try { deliver(); }
                catch (Exception e) { Log.Exception(e, "Push message handler"); }
                done.SetResult();
            }, 0);
            pending = done.Task;
            return;
        }
        pending = pending.ContinueWith(_ =>
        {
            try { deliver(); }
            catch (Exception e) { Log.Exception(e, "Push message handler"); }
        }, TaskScheduler.Default);
    }
}
