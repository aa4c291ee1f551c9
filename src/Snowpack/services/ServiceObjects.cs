namespace Snowpack;

/// <summary>The components that start the outside services at launch, made once and kept across scene loads.</summary>
public static class ServiceObjects
{
    /// <summary>Makes the service start-up, remote-configuration and attribution components, each unless this engine has one. Call after the ads manager is made.</summary>
    public static void Create(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.FindObjectOfType<InitServices>() is null)
        {
            InitServices.CreateObject(engine);
        }
        if (engine.FindObjectOfType<ConfigRemote>() is null)
        {
            ConfigRemote.CreateObject(engine);
        }
        if (engine.FindObjectOfType<AttributionManager>() is null)
        {
            AttributionManager.CreateObject(engine);
        }
    }
}
