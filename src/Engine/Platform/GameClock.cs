using System.Globalization;

namespace CityDrift.Engine;

/// <summary>
/// The local clock the game reads for dates and times of day. Started at a given moment it advances with the host's
/// clock (stepped in a headless run), so a headless run sees the same dates on any machine at any frame rate, and it
/// runs on behind a full-screen ad as a phone's clock does; started without one it follows the system clock. A script can move it forward or set it, as a player changing the phone's clock would.
/// </summary>
public sealed class GameClock : IClock
{
    public const string Format = "yyyy-MM-ddTHH:mm:ss";

    /// <summary>
    /// The clock stops here, a day before the calendar ends, so that "tomorrow" and "next midnight" always exist
    /// for the code that counts toward them.
    /// </summary>
    public static readonly DateTime Latest = new(9999, 12, 30, 23, 59, 59, DateTimeKind.Local);

    readonly DateTime? start;
    TimeSpan shift;

    /// <param name="start">The local time at the start of the run; none to follow the system clock.</param>
    public GameClock(DateTime? start = null) =>
        this.start = start is { } s ? DateTime.SpecifyKind(s, DateTimeKind.Local) : null;

    DateTime Unshifted => start is { } s ? Add(s, TimeSpan.FromSeconds(Time.realTime)) : DateTime.Now;
    public DateTime Now => Add(Unshifted, shift);
    public DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>Moves the clock forward; a jump past the latest moment stops there.</summary>
    // The shift is kept to what the clock shows, so jumps beyond the end neither pile up nor overflow.
    public void JumpBy(TimeSpan by)
    {
        var from = Unshifted;
        shift = Add(Add(from, shift), by) - from;
    }

    /// <summary>Sets the clock to a local time; it runs on from there.</summary>
    public void JumpTo(DateTime to) => shift = DateTime.SpecifyKind(to, DateTimeKind.Local) - Unshifted;

    /// <summary>Reads the clock's text form, local time to the second, up to <see cref="Latest"/>.</summary>
    public static bool TryParse(string text, out DateTime value) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out value) && value <= Latest;

    // A clock run or moved past the latest moment stays there instead of throwing.
    static DateTime Add(DateTime t, TimeSpan by)
    {
        long ticks = t.Ticks + by.Ticks;
        if (by.Ticks > 0 && ticks < t.Ticks || ticks > Latest.Ticks) ticks = Latest.Ticks;
        if (ticks < 0) ticks = 0;
        return new DateTime(ticks, DateTimeKind.Local);
    }
}
