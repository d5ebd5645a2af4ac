namespace Glimmerfold.Game.Tests.Tokens;

/// <summary>A wall clock the test moves by hand, in a time zone of its choosing (the device's local time).</summary>
internal sealed class TestClock(DateTimeOffset utcNow, TimeSpan utcOffset) : TimeProvider
{
    private readonly TimeZoneInfo zone = TimeZoneInfo.CreateCustomTimeZone("Test" + utcOffset, utcOffset, "Test", "Test");

    public DateTimeOffset UtcNow { get; set; } = utcNow.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public void Advance(TimeSpan by) => UtcNow += by;
}
