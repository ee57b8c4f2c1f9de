using System.Runtime.CompilerServices;

namespace RagBrawl.Game.Tests.services;

/// <summary>Game tests never reach the network: every booted time service starts offline unless a test hands it a host and a handler.</summary>
internal static class NoNetwork
{
#pragma warning disable CA2255 // the test assembly is the one place that must set this before any scene boots
    [ModuleInitializer]
    internal static void SwitchOffNetworkTime() => Environment.SetEnvironmentVariable(WorldTimeAPI.HostSetting, WorldTimeAPI.HostOff);
#pragma warning restore CA2255
}
