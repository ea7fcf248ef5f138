/*
 * Lists player platforms, numbered from 0 in declaration order.
 */
namespace Velkin.Engine.Loop;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
}
