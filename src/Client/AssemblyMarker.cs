namespace Client; internal static class AssemblyMarker { }
