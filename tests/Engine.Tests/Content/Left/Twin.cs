namespace Engine.Tests.Content.Left;

/// <summary>Shares its short name with <see cref="Right.Twin"/>, to show that a bare "Twin" is ambiguous.</summary>
public sealed class Twin : Component
{
}
