namespace Tamblewick.App; internal static class AppAssembly { }
