using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Tweens;

namespace Vellox;

public sealed partial class AudioManager
{
    /// <summary>One looping music source that cross-fades from one clip to the next.</summary>
    public sealed class MusicProcessor
    {
        private readonly AudioManagerState _state;
        private AudioSource? m_audioSource;
        private Sequence _fade;

        internal MusicProcessor(AudioManagerState state) => _state = state;

        /// <summary>
        /// The music source, on an object "music_processor" under the manager, made on first use; null (with a
        /// warning) while there is no manager to put it under.
        /// </summary>
        public AudioSource? AudioSource
        {
            get
            {
                if (m_audioSource is { IsAlive: true } alive)
                    return alive;
                var manager = _state.Instance;
                if (manager is null)
                    return null;
                var obj = new SceneObject("music_processor");
                var source = obj.AddComponent<AudioSource>();
                source.OutputAudioMixerGroup = _state._musicMixer;
                source.Loop = false;
                source.PlayOnAwake = false;
                source.Volume = 0f;
                obj.Transform.SetParent(manager.Transform, worldPositionStays: false);
                return m_audioSource = source;
            }
        }

        /// <summary>
        /// Plays <paramref name="clip"/> looping. While music plays and <paramref name="transition"/> is above 0 it fades
        /// out over half the transition (game time), swaps the clip and fades in over the other half; a new request
        /// during a fade starts over from the volume reached. Otherwise the clip starts at once at <paramref name="volume"/>.
        /// </summary>
        public void Play(AudioClip? clip, float pitch, float volume, float transition)
        {
            if (clip is null)
                return;
            var source = AudioSource;
            if (source is null)
            {
                Log.Warning($"Music '{clip.Name}' skipped: there is no AudioManager yet.");
                return;
            }

            // A fade left running would swap in its own clip later.
            _fade.Kill();
            if (transition > 0f && source.IsPlaying)
            {
                var engine = TweenEngine.Of(source.World!);
                var half = transition / 2f;
                _fade = engine.Sequence()
                    .Append(FadeTo(engine, source, 0f, half))
                    .AppendCallback(() =>
                    {
                        source.Clip = clip;
                        source.Pitch = pitch;
                        source.Play();
                    })
                    .Append(FadeTo(engine, source, volume, half))
                    .SetTarget(_state.Instance);
                return;
            }

            source.Clip = clip;
            source.Pitch = pitch;
            source.Volume = volume;
            source.Loop = true;
            source.Play();
        }

        private static Tweener<float> FadeTo(TweenEngine engine, AudioSource source, float volume, float seconds) =>
            engine.To(source, static s => s.Volume, static (s, v) => s.Volume = v, volume, seconds).SetEase(Ease.Linear);
    }
}
