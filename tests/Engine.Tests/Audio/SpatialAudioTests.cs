using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SpatialAudioTests
{
    [Theory]
    // Distances 10 to 50, as the game's positional sounds use them.
    [InlineData(AudioRolloffMode.Logarithmic, 0f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 30f, 1f / 3f)]
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 0.2f)]
    [InlineData(AudioRolloffMode.Logarithmic, 500f, 0.2f)]
    [InlineData(AudioRolloffMode.Linear, 5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 80f, 0f)]
    public void Attenuation_at_min_mid_and_max_distance(AudioRolloffMode mode, float distance, float gain)
    {
        Assert.Equal(gain, SpatialAudio.Attenuation(distance, 10f, 50f, mode), 5);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic)]
    [InlineData(AudioRolloffMode.Linear)]
    public void A_maximum_below_the_minimum_counts_as_the_minimum(AudioRolloffMode mode)
    {
        Assert.Equal(1f, SpatialAudio.Attenuation(5f, 10f, 2f, mode));
        Assert.InRange(SpatialAudio.Attenuation(20f, 10f, 2f, mode), 0f, 1f);
        Assert.False(float.IsNaN(SpatialAudio.Attenuation(20f, 10f, 10f, mode)));
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0f, 1f)]     // to the right of a listener looking down +z
    [InlineData(0f, -10f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, 10f, 0f)]     // straight ahead
    [InlineData(0f, 0f, 0f, -10f, 0f)]    // straight behind
    [InlineData(0f, 10f, 0f, 10f, 0.70711f)]
    [InlineData(90f, 0f, 0f, 10f, -1f)]   // turned right, the point ahead of the world is on its left
    [InlineData(90f, 0f, 0f, 0f, 0f)]     // on top of the listener
    public void Pan_follows_the_listeners_right_hand(float listenerYaw, float x, float y, float z, float pan)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYaw * MathF.PI / 180f);

        Assert.Equal(pan, SpatialAudio.Pan(Vector3.Zero, rotation, new Vector3(x, y, z)), 4);
    }
}
