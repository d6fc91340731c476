/// <summary>Receives one grass bundle for every fifth clearing cut (the grass truck fits this).</summary>
public interface IGrassBundleReceiver
{
    void InstantiateGrassBundle();
}
