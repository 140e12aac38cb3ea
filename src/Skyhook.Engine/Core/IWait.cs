namespace Skyhook.Engine.Core; public interface IWait { bool IsDone { get; } }
