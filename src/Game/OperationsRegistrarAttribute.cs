namespace Game;

/// <summary>
/// Marks a static class whose <c>static void Register()</c> enters the operations that templates'
/// action lists may name. <see cref="GameSetup.Install"/> runs each once per process.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class OperationsRegistrarAttribute : Attribute;
