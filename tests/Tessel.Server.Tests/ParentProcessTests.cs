/*
 * Runs the service with a short-lived process as its parent and checks that it stays up while that
 * process runs and stops once it is killed; a parent id that is not a positive number is refused
 * by Parse.
 */
using System.Diagnostics;

namespace Tessel.Server.Tests;

/// <summary>The service a game starts for itself ends with that game, even when the game is killed.</summary>
public class ParentProcessTests
{
    [Fact]
    public async Task Service_StopsWhenItsParentProcessEnds()
    {
        // The sleep has to outlast the service's start and the one-second check below, or the
        // service would end early for a good reason.
        using var parent = Process.Start(new ProcessStartInfo("sleep", "3") { UseShellExecute = false })!;
        await using var service = new ServiceProcess();
        await service.StartAsync("--parent-pid", parent.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.False(await service.WaitForExitAsync(TimeSpan.FromSeconds(1)), "the service ended while its parent still ran");
        parent.Kill();
        Assert.True(await service.WaitForExitAsync(TimeSpan.FromSeconds(15)), "the service outlived its parent:\n" + service.Output);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-4")]
    [InlineData("seven")]
    public void ParentPid_MustBeAProcessId(string value) =>
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(["--parent-pid", value], new Dictionary<string, string?>(), out _));
}
