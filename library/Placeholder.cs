namespace Zorvik; internal static class Placeholder {}
