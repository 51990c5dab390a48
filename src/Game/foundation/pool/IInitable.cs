namespace Game.GlobalComponent;

/// <summary>The pooled-object contract: Init after a take and activation, DeInit after deactivation on return.</summary>
public interface IInitable
{
    void Init();
    void DeInit();
}
