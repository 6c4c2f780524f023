using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Routines;

namespace Vellox;

public sealed partial class AudioManager
{
    /// <summary>
    /// Plays sound effects on pooled sources, one pool per clip name under an object "sfx_processor", and takes
    /// each source back when its clip has played.
    /// </summary>
    public sealed class SoundsProcessor
    {
        public const string PoolParentName = "sfx_processor";

        /// <summary>A clip started again within this many seconds of its last start is dropped.</summary>
        public const double RepeatGuardSeconds = 0.025;

        /// <summary>For <see cref="TryPlay"/>: a clip started again within this many seconds of its last start is refused.</summary>
        public const double LoopRepeatGuardSeconds = 0.05;

        private readonly AudioManagerState _state;
        private readonly HashSet<AudioSource> _actualSources = [];
        private readonly Dictionary<string, Stack<AudioSource>> _pool = new(StringComparer.Ordinal);
        private readonly Dictionary<AudioClip, double> _timePlayed = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<AudioSource, Routine> _returns = [];
        private readonly List<AudioSource> _stopping = [];
        private SceneObject? _poolParent;

        internal SoundsProcessor(AudioManagerState state) => _state = state;

        /// <summary>Sources playing now.</summary>
        public IReadOnlyCollection<AudioSource> ActualSources => _actualSources;

        /// <summary>Idle sources kept for their clip name.</summary>
        public int PooledCount => _pool.Values.Sum(static s => s.Count);

        public SceneObject? PoolParent => _poolParent is { IsAlive: true } parent ? parent : null;

        public void Play(AudioClip? clip, bool applyTimeScale, float delay) => Play(clip, 1f, applyTimeScale, delay, 1f, null);

        /// <summary>
        /// Plays <paramref name="clip"/> once. Skipped, with no callback, while sound effects are off, without a clip,
        /// at a standing game clock for a game-time sound, or when the same clip started within 0.025 s. A delay
        /// waits in game time and then asks all of that again. <paramref name="callback"/> gets the source once it plays.
        /// </summary>
        public void Play(AudioClip? clip, float pitch, bool applyTimeScale, float delay, float volume, Action<AudioSource>? callback)
        {
            var time = CurrentTime();
            if (!Settings.SFX || clip is null || (applyTimeScale && time.TimeScale == 0f))
                return;
            var manager = Manager(clip);
            if (manager is null)
                return;
            if (delay > 0f)
            {
                manager.StartRoutine(PlayLater(clip, pitch, applyTimeScale, delay, volume, callback));
                return;
            }

            var now = applyTimeScale ? time.TimeAsDouble : time.UnscaledTimeAsDouble;
            if (_timePlayed.TryGetValue(clip, out var last) && Math.Abs(now - last) <= RepeatGuardSeconds)
                return;
            _timePlayed[clip] = now;

            var source = Take(clip, manager);
            source.Clip = clip;
            source.Pitch = pitch;
            source.Volume = volume;
            if (applyTimeScale)
                source.Pitch *= SlowMotionPitch(time.TimeScale);
            source.Play();
            _actualSources.Add(source);
            _returns[source] = manager.StartRoutine(PoolOnPlayed(source, applyTimeScale));
            callback?.Invoke(source);
        }

        /// <summary>
        /// Starts one of the asset's clips looping on a source of its own that is never taken back by itself. False
        /// (and no source) when the asset is missing, muted or has no clip, or that clip started less than 0.05 s ago.
        /// </summary>
        public bool TryPlay(AudioClipExtended? asset, out AudioSource? source)
        {
            source = null;
            if (asset is null || asset.IsMuted())
                return false;
            var clip = asset.AudioClip;
            if (clip is null)
                return false;
            var manager = Manager(clip);
            if (manager is null)
                return false;
            var time = CurrentTime();
            var now = asset.ApplyTimeScale ? time.TimeAsDouble : time.UnscaledTimeAsDouble;
            if (_timePlayed.TryGetValue(clip, out var last) && now - last > 0d && now - last < LoopRepeatGuardSeconds)
                return false;
            _timePlayed[clip] = now;

            source = Take(clip, manager);
            source.Clip = clip;
            source.Pitch = asset.Pitch;
            source.Volume = asset.Volume;
            source.Loop = true;
            if (asset.ApplyTimeScale)
            {
                var scale = time.TimeScale;
                source.Pitch *= scale > 1f ? SlowMotionPitch(scale) : scale;
            }

            source.Play();
            _actualSources.Add(source);
            return true;
        }

        /// <summary>Takes every playing source back into the pool; their pending returns are cancelled.</summary>
        public void Stop()
        {
            _stopping.AddRange(_actualSources);
            foreach (var source in _stopping)
                Return(source);
            _stopping.Clear();
        }

        /// <summary>The pitch factor of a game-time sound: 0.7 at a time scale of 0.4, 1 at normal speed.</summary>
        public static float SlowMotionPitch(float timeScale) => 1f + (0.5f * (timeScale - 1f));

        private IEnumerator PlayLater(AudioClip clip, float pitch, bool applyTimeScale, float delay, float volume, Action<AudioSource>? callback)
        {
            yield return Wait.Seconds(delay);
            Play(clip, pitch, applyTimeScale, 0f, volume, callback);
        }

        private IEnumerator PoolOnPlayed(AudioSource source, bool applyTimeScale)
        {
            var length = source.Clip?.Length ?? 0f;
            yield return applyTimeScale ? Wait.Seconds(length) : Wait.RealSeconds(length);
            _returns.Remove(source);
            Return(source);
        }

        private void Return(AudioSource source)
        {
            if (_returns.Remove(source, out var pending))
                pending.Owner.StopRoutine(pending);
            if (!_actualSources.Remove(source) || !source.IsAlive)
                return;
            source.Stop();
            source.SceneObject.SetActive(false);
            source.SpatialBlend = 0f;
            source.Loop = false;
            Idle(source.SceneObject.Name).Push(source);
        }

        /// <summary>An idle source of the clip's name, else a new one under the pool's parent.</summary>
        private AudioSource Take(AudioClip clip, AudioManager manager)
        {
            var parent = Parent(manager);
            if (_pool.TryGetValue(clip.Name, out var idle))
            {
                while (idle.TryPop(out var pooled))
                {
                    if (!pooled.IsAlive)
                        continue;
                    pooled.SceneObject.SetActive(true);
                    return pooled;
                }
            }

            var obj = new SceneObject(clip.Name);
            var source = obj.AddComponent<AudioSource>();
            source.OutputAudioMixerGroup = _state._sfxMixer;
            source.Loop = false;
            source.PlayOnAwake = false;
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
            return source;
        }

        private Stack<AudioSource> Idle(string name)
        {
            if (!_pool.TryGetValue(name, out var stack))
            {
                stack = new Stack<AudioSource>(2);
                _pool[name] = stack;
            }

            return stack;
        }

        /// <summary>"sfx_processor" under the manager; made again (with empty pools) if a manager was replaced.</summary>
        private SceneObject Parent(AudioManager manager)
        {
            if (_poolParent is { IsAlive: true } parent && ReferenceEquals(parent.Transform.Parent, manager.Transform))
                return parent;
            _pool.Clear();
            _actualSources.Clear();
            _returns.Clear();
            _poolParent = new SceneObject(PoolParentName);
            _poolParent.Transform.SetParent(manager.Transform, worldPositionStays: false);
            return _poolParent;
        }

        private AudioManager? Manager(AudioClip clip)
        {
            var manager = _state.Instance;
            if (manager is null)
                Log.Warning($"Sound '{clip.Name}' skipped: there is no AudioManager yet.");
            return manager;
        }

        private static Engine.Time.GameTime CurrentTime() =>
            (World.Current ?? throw new InvalidOperationException("Sounds belong to a world, and this flow has none.")).Time;
    }
}
