namespace Vorn.WebApi.Hosting;

/// <summary>
/// Catches an https:// address without a certificate before the host starts, where Kestrel would
/// otherwise fail with an unhandled exception: the operator gets a usage error saying what to set.
/// </summary>
public static class TlsCheck
{
    public static string? Problem(IConfiguration configuration)
    {
        string? https = (configuration["urls"] ?? "")
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .FirstOrDefault(url => url.StartsWith("https://", StringComparison.OrdinalIgnoreCase));
        if (https is null || configuration.GetSection("Kestrel:Endpoints").Exists()
            || !string.IsNullOrEmpty(configuration["Kestrel:Certificates:Default:Path"])
            || !string.IsNullOrEmpty(configuration["Kestrel:Certificates:Default:Subject"]))
        {
            return null;
        }
        return "--urls " + https + " serves HTTPS but no certificate is configured: set Kestrel__Certificates__Default__Path "
            + "(a PEM certificate, with Kestrel__Certificates__Default__KeyPath) or serve http://127.0.0.1 behind a TLS proxy (see README)";
    }
}
