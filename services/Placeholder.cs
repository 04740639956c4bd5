namespace _Core; internal static class Placeholder {}
