using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hopjack.Platform.Audio;
using Raylib_cs;

namespace Hopjack.Desktop.Audio;

/// <summary>
/// Where the mix goes: the sound device, which pulls it on its own thread (one stream of the mixer's
/// mono samples, so raylib's device mixes nothing of its own), or, without a device, a null output
/// that takes the mix on the real clock as a device would and throws it away. Either can record what
/// it hands on to a WAV file: that recording is the game's real output, sample for sample.
/// <para>
/// The mixer is shared with the device's thread: every use of it goes through <see cref="Use"/>.
/// </para>
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    // The one output the device's callback feeds from: raylib's stream callback carries no state of its own.
    private static SoundOutput? _streaming;

    private const int NullBlock = 512;

    private readonly AudioMixer _mixer;
    private readonly Lock _sync = new();
    private readonly FileStream? _record;
    private readonly float[] _block = new float[NullBlock];
    private readonly long _startTicks = Stopwatch.GetTimestamp();
    private AudioStream _stream;
    private bool _onDevice;
    private bool _recordFailed;
    private long _recorded;
    private long _nullRendered;

    private SoundOutput(AudioMixer mixer, FileStream? record)
    {
        _mixer = mixer;
        _record = record;
    }

    /// <summary>True when the mix reaches a sound device; false for the null output.</summary>
    public bool OnDevice => _onDevice;

    /// <summary>Samples written to the recording so far.</summary>
    public long RecordedSamples => Interlocked.Read(ref _recorded);

    /// <summary>True when the recording stopped because its file could not be written.</summary>
    public bool RecordingFailed => _recordFailed;

    /// <summary>
    /// Starts the output: on <paramref name="device"/> when it is ready, else on the null output; with
    /// <paramref name="recordPath"/>, recording to that WAV file (created or replaced).
    /// </summary>
    public static SoundOutput Open(SoundDevice device, AudioMixer mixer, string? recordPath)
    {
        FileStream? record = null;
        if (recordPath is not null)
        {
            record = new FileStream(recordPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            WavFile.WriteHeader(record, AudioMixer.SampleRate, 0);
        }
        var output = new SoundOutput(mixer, record);
        if (device.IsReady && _streaming is null)
        {
            output._stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 1);
            if (Raylib.IsAudioStreamValid(output._stream))
            {
                _streaming = output;
                Raylib.SetAudioStreamCallback(output._stream, &Fill);
                Raylib.PlayAudioStream(output._stream);
                output._onDevice = true;
            }
        }
        return output;
    }

    /// <summary>Runs <paramref name="action"/> on the mixer while the device's thread keeps off it.</summary>
    public void Use<TState>(TState state, Action<AudioMixer, TState> action)
    {
        lock (_sync)
        {
            action(_mixer, state);
        }
    }

    /// <summary>
    /// The null output's turn (main thread, often): mixes as many samples as the real clock says a
    /// device would have taken since the start. The device output needs nothing here.
    /// </summary>
    public void Pump()
    {
        if (_onDevice)
        {
            return;
        }

        long due = (long)((Stopwatch.GetTimestamp() - _startTicks) / (double)Stopwatch.Frequency * AudioMixer.SampleRate);
        // Only a recording needs the samples; without one the null output keeps the mixer's time alone.
        while (due - _nullRendered >= NullBlock)
        {
            lock (_sync)
            {
                _mixer.Render(_block);
                Record(_block);
            }
            _nullRendered += NullBlock;
        }
    }

    public void Dispose()
    {
        if (_onDevice)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _onDevice = false;
            _streaming = null;
        }
        lock (_sync)
        {
            if (_record is not null)
            {
                try
                {
                    WavFile.PatchLength(_record, (int)Math.Min(int.MaxValue / 2 - 64, _recorded));
                }
                catch (IOException)
                {
                    // The samples written stay; only the header's length is off.
                }
                _record.Dispose();
            }
        }
    }

    // Called with _sync held. A recording that cannot be written (a full disk) stops; the sound plays on.
    private void Record(ReadOnlySpan<float> samples)
    {
        if (_record is null || _recordFailed)
        {
            return;
        }

        Span<byte> bytes = stackalloc byte[2 * 1024];
        try
        {
            for (int at = 0; at < samples.Length; at += 1024)
            {
                ReadOnlySpan<float> part = samples.Slice(at, Math.Min(1024, samples.Length - at));
                for (int i = 0; i < part.Length; i++)
                {
                    short s = WavFile.ToPcm16(part[i]);
                    bytes[2 * i] = (byte)s;
                    bytes[2 * i + 1] = (byte)(s >> 8);
                }
                _record.Write(bytes[..(2 * part.Length)]);
            }
            Interlocked.Add(ref _recorded, samples.Length);
        }
        catch (IOException)
        {
            _recordFailed = true;
        }
    }

    // The device's thread asks for `frames` mono float samples.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames);
        SoundOutput? output = _streaming;
        if (output is null)
        {
            samples.Clear();
            return;
        }

        lock (output._sync)
        {
            output._mixer.Render(samples);
            output.Record(samples);
        }
    }
}
