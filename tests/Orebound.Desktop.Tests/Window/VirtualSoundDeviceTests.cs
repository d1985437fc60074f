using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The listening tests' ear: a recording that hears nothing of the sound server is a failure, never a silence that
/// would pass the quiet tests.
/// </summary>
public class VirtualSoundDeviceTests
{
    [Fact]
    public void A_recording_of_a_server_that_is_gone_fails_instead_of_hearing_silence()
    {
        var sound = VirtualSoundDevice.Start();
        sound.Dispose();

        var failure = Assert.Throws<InvalidOperationException>(() => sound.Record(TimeSpan.FromSeconds(1)));

        Assert.Contains("heard nothing", failure.Message);
    }
}
