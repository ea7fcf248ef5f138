/*
 * Lists four wave shapes, numbered 0 to 3 in this order.
 */
namespace Velkin.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
}
