/*
 * Web time-outs and the age of cached pictures are measured through host.Clock.TimeProvider, which
 * a headless host moves only when it is advanced. The tests hand that provider to a service, or
 * let AppServices do it, and then let real and virtual time pass separately. Task.Delay here waits
 * on the machine's clock.
 */
using System.Net;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Runtime;
using Scopa.Engine.Storage;
using Scopa.Engine.Web;

namespace Scopa.Engine.Tests.Services;

/// <summary>What measures time off the main loop keeps the host's clock: on a virtual host, only its frames count.</summary>
public sealed class HostClockTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The endless delay ends only through the token, so the call can finish only by being
    /// cancelled.
    /// </summary>
    private static StubHandler NeverAnswers() => new(async (_, token) =>
    {
        await Task.Delay(Timeout.Infinite, token);
        return StubHandler.Response(HttpStatusCode.OK, "late");
    });

    [Fact]
    public async Task A_web_time_out_passes_with_the_virtual_hosts_frames_and_not_before()
    {
        var host = new HeadlessHost();
        using var web = new WebService(NeverAnswers(), time: host.Clock.TimeProvider) { DefaultTimeout = TimeSpan.FromSeconds(2) };
        var call = web.PostForm("http://game.test/slow", new FormFields());

        // Longer than the time-out on the machine's clock, none of it on the host's.
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        Assert.False(call.IsDone);
        host.Advance(1.5);
        // Gives work on other threads real time to finish, so a call that had wrongly timed out at
        // 1.5 s would show.
        await Task.Delay(200);
        Assert.False(call.IsDone);

        // Brings the host to 2.1 s, just past the limit of 2.
        host.Advance(0.6);
        var result = await call.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(WebErrorKind.Timeout, result.ErrorKind);
        Assert.InRange(result.Elapsed.TotalSeconds, 2.0, 2.2);
        // A finished call must not leave its timer behind in the provider.
        Assert.Equal(0, ((ClockTimeProvider)host.Clock.TimeProvider).PendingTimers);
    }

    [Fact]
    public void The_services_of_a_virtual_host_read_its_clock()
    {
        var host = new HeadlessHost();
        using var services = AppServices.EnsureInstalled(host, _dir.File("data"));
        Assert.Same(host.Clock.TimeProvider, services.Web.Time);
        Assert.Same(host.Clock.TimeProvider, services.Pictures!.Time);
        var before = host.Clock.TimeProvider.GetUtcNow();
        host.Advance(90);
        Assert.Equal(90, (host.Clock.TimeProvider.GetUtcNow() - before).TotalSeconds, 1);
    }

    [Fact]
    public void A_cached_picture_expires_when_the_hosts_clock_has_passed_its_age()
    {
        // One-second frames keep the eleven minutes below to 660 updates.
        var host = new HeadlessHost(frameStep: 1);
        var cache = new PictureCache(_dir.File("pictures"), time: host.Clock.TimeProvider);
        const string url = "http://game.test/images_profile/p1.png";
        Assert.True(cache.Store(url, new Picture(2, 2).EncodePng()));
        var age = TimeSpan.FromMinutes(10);

        host.Advance(9 * 60);
        Assert.NotNull(cache.TryLoad(url, age));
        host.Advance(2 * 60);
        Assert.Null(cache.TryLoad(url, age));
        // Without an age limit the copy is still there.
        Assert.NotNull(cache.TryLoad(url));
    }
}
