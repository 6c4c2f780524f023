using Engine.Audio;

namespace Engine.Tests.Audio;

public class HeadlessAudioDeviceTests
{
    private static readonly AudioClip Clip = AudioClip.Silent("clip", 1f);

    [Fact]
    public void Records_starts_pauses_and_stops_in_order_and_keeps_each_voice_as_last_updated()
    {
        var device = new HeadlessAudioDevice();

        device.Play(new AudioVoice(1, Clip, 1f, 1f, 0f, false, 0f));
        device.Update(new AudioVoice(1, Clip, 0.5f, 1.2f, -0.3f, false, 0.1f));
        device.Pause(1);
        device.Pause(1);
        device.Resume(1);
        device.Update(new AudioVoice(7, Clip, 1f, 1f, 0f, false, 0f));
        device.Stop(7);

        Assert.Equal((0.5f, 1.2f, -0.3f), (device.Voices[1].Volume, device.Voices[1].Pitch, device.Voices[1].Pan));
        Assert.Equal(1, device.UpdateCount);
        Assert.Equal(
            [AudioDeviceCallKind.Play, AudioDeviceCallKind.Pause, AudioDeviceCallKind.Resume],
            device.Calls.Select(c => c.Kind));

        device.Stop(1);
        Assert.Empty(device.Voices);
        Assert.Equal((AudioDeviceCallKind.Stop, 0.5f), (device.Calls[^1].Kind, device.Calls[^1].Voice.Volume));
    }

    [Fact]
    public void A_long_run_keeps_only_the_latest_calls()
    {
        var device = new HeadlessAudioDevice();

        for (var id = 1; id <= HeadlessAudioDevice.MaxCalls; id++)
        {
            device.Play(new AudioVoice(id, Clip, 1f, 1f, 0f, false, 0f));
            device.Stop(id);
        }

        Assert.InRange(device.Calls.Count, HeadlessAudioDevice.MaxCalls / 2, HeadlessAudioDevice.MaxCalls);
        Assert.Equal((AudioDeviceCallKind.Stop, HeadlessAudioDevice.MaxCalls), (device.Calls[^1].Kind, device.Calls[^1].Voice.Id));
    }
}
