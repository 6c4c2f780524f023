namespace Engine.Time;

/// <summary>
/// The clock of one world. Scaled time drives the game and the fixed step; unscaled time drives what must
/// keep its speed in slow motion. Inside a fixed step <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;
    private int _targetFrameRate = -1;

    internal double FixedAccumulator;

    /// <summary>Seconds of scaled time this frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Seconds of scaled time this frame, also when asked inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds this frame, after the frame-time cap.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Scaled time that the fixed steps have reached (the current step included).</summary>
    public double FixedTimeAsDouble { get; private set; }

    public float FixedTime => (float)FixedTimeAsDouble;

    /// <summary>Frames finished; during a frame, the number of that frame counting from 0.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Inside a <c>Tick</c>; between frames code runs from the host (start-up, tests).</summary>
    public bool InFrame { get; private set; }

    /// <summary>The first frame that counts as "the next frame" for something that waits one.</summary>
    internal int NextFrame => InFrame ? FrameCount + 1 : FrameCount;

    public int FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How far the clock is between the last fixed step and the next one, 0..1; for interpolating poses.</summary>
    public float FixedStepFraction => (float)Math.Clamp(FixedAccumulator / _fixedDeltaTime, 0d, 1d);

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of zero or more.");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a finite number of seconds above zero.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The longest real frame the clock accepts; a longer stall (a dragged window, a breakpoint) counts as this long.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The frame-time cap must be above zero.");
            _maximumDeltaTime = value;
        }
    }

    /// <summary>The most fixed steps one frame runs; what is owed beyond that is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (_targetFrameRate == value)
                return;
            _targetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    public event Action<int>? TargetFrameRateChanged;

    internal void BeginFrame(double realSeconds)
    {
        if (!(realSeconds >= 0d) || double.IsInfinity(realSeconds))
            realSeconds = 0d;
        var unscaled = Math.Min(realSeconds, _maximumDeltaTime);
        InFrame = true;
        UnscaledDeltaTime = (float)unscaled;
        FrameDeltaTime = (float)(unscaled * _timeScale);
        UnscaledTimeAsDouble += unscaled;
        TimeAsDouble += unscaled * _timeScale;
        FixedAccumulator += unscaled * _timeScale;
    }

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedTimeAsDouble += _fixedDeltaTime;
        FixedStepCount++;
    }
}
