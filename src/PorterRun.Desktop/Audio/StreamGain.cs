using System.Runtime.InteropServices;
using PorterRun.Engine.Audio;

namespace PorterRun.Desktop.Audio;

/// <summary>
/// A gliding gain (<see cref="GainRamp"/>) run on the device's thread as the processor of one
/// Raylib stream or sound voice, so a volume change glides there instead of stepping once per
/// device period. Raylib hands a processor no context, so each gain is its own native entry point:
/// a delegate bound to it, which this object keeps alive while Raylib holds <see cref="Pointer"/>.
/// </summary>
internal sealed unsafe class StreamGain
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ProcessFrames(void* buffer, uint frames);

    private readonly int _channels;
    private readonly ProcessFrames _process;

    public StreamGain(int sampleRate, int channels, float gain)
    {
        _channels = channels;
        Ramp = new GainRamp(sampleRate, gain);
        _process = Process;
        Pointer = (delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(_process);
    }

    public GainRamp Ramp { get; }

    /// <summary>The processor to attach to the stream.</summary>
    public delegate* unmanaged[Cdecl]<void*, uint, void> Pointer { get; }

    private void Process(void* buffer, uint frames) => Ramp.Apply(new Span<float>(buffer, (int)frames * _channels), _channels);
}
