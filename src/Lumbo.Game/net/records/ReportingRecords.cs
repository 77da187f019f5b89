using System.Text.Json.Nodes;

namespace Lumbo.Game.Net;

/// <summary>The reporting backend's answer to an ad-worth report.</summary>
public class NetworkWorthResponce
{
    public string? info;
    public int status;
    public WorthData? data;
}

public class WorthData
{
    public double worth;
}

/// <summary>The reporting backend's answer to a test-group report.</summary>
public class NetworkTarnSwitchReturnData
{
    public string? info;
    public int status;
    public TarnSwitchData? data;
}

public class TarnSwitchData
{
    public JsonNode? tarn_compete;
}
