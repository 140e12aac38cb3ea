namespace Skyhook.Engine; public interface IWait { bool IsDone { get; } }
