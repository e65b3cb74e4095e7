namespace Windlark.Game; internal static class GameAssembly { }
