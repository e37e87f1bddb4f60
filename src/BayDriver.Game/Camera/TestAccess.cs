using System.Runtime.CompilerServices;

// The rigs' run-time state (shake, phase, counters) is internal so that the camera tests can read it.
[assembly: InternalsVisibleTo("BayDriver.Game.Tests")]
