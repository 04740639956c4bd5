namespace Gatehold.Backend; internal static class Placeholder {}
