namespace Springbell.Engine;

/// <summary>
/// What holds in the game's native build for the engine's reflection: components, their fields and the methods
/// layouts, animation events, messages and delayed calls name are the game's own types, and the native build keeps
/// the game's assemblies whole (every type and member), so looking them up by name finds them as it does under
/// the JIT.
/// </summary>
static class NativeBuild
{
    public const string OwnTypesKept = "Components and the members found by name are the game's own, and its assemblies are kept whole in a native build.";
}
