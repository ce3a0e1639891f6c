/*
 * Reads the Kubernetes manifests as plain text and compares them with the server's own parser and
 * constants. The checks are regular expressions and substrings, not a YAML parser, so they also
 * depend on how the manifests are laid out.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Vorn.ServerApp.Agones;

namespace Vorn.ServerApp.Tests.Deploy;

/// <summary>The Kubernetes manifests in deploy/ agree with the program: its options, its port name, its keys.</summary>
public sealed class ManifestTests
{
    [Theory]
    [InlineData("deploy/agones-fleet.yaml", 1)]
    [InlineData("deploy/master-server.yaml", 1)]
    public void Every_container_runs_a_command_line_the_server_takes_as_an_unprivileged_user_within_limits(string manifest, int containers)
    {
        string text = File.ReadAllText(Path.Combine(BuildContext.OfRepository().Root, manifest));
        // Singleline lets an args list run over several lines, and the lazy match ends at the
        // first "]". Comparing the count keeps the loop below from passing with nothing to check.
        MatchCollection args = Regex.Matches(text, @"^\s*args: (\[.*?\])", RegexOptions.Multiline | RegexOptions.Singleline);
        Assert.Equal(containers, args.Count);
        foreach (Match arg in args)
        {
            // The list must be valid JSON as well as YAML, so its strings need double quotes.
            string[] line = JsonSerializer.Deserialize<string[]>(arg.Groups[1].Value)!;
            Assert.True(ServerAppOptions.Parse(line, out string? error) is not null, manifest + ": " + error);
        }
        Assert.DoesNotMatch(@"image: \S+:latest", text);
        Assert.Matches(@"image: \S+:\d+\.\d+\.\d+", text);
        Assert.Contains("runAsNonRoot: true", text);
        Assert.Contains("allowPrivilegeEscalation: false", text);
        Assert.Equal(containers, Regex.Matches(text, @"limits: \{ cpu: ""?[\d.m]+""?, memory: \d+[MG]i \}").Count);
    }

    [Fact]
    public void The_fleet_names_its_game_port_as_the_server_looks_for_it_and_uses_the_keys_the_secret_holds()
    {
        string root = BuildContext.OfRepository().Root;
        string fleet = File.ReadAllText(Path.Combine(root, "deploy/agones-fleet.yaml"));
        string master = File.ReadAllText(Path.Combine(root, "deploy/master-server.yaml"));

        // The name comes from the constant the server searches by, so renaming it on one side
        // fails here. The four fields must also stand in this order.
        Assert.Matches(@"- name: " + AgonesGameServerStatus.DefaultPortName + @"\s+portPolicy: Dynamic\s+containerPort: 45000\s+protocol: UDP", fleet);
        Assert.Contains("kind: FleetAutoscaler", fleet);
        Assert.Contains("type: Buffer", fleet);
        // Each key that either manifest refers to must be defined under stringData in the master's
        // manifest. The pattern steps over the entries before it, whose values must hold no
        // spaces.
        foreach (Match key in Regex.Matches(fleet + master, @"secretKeyRef: \{ name: vorn-keys, key: ([\w-]+) \}"))
        {
            Assert.Matches(@"stringData:(\s+[\w-]+: \S+)*\s+" + key.Groups[1].Value + ": ", master);
        }
        // Cluster DNS names a service as name.namespace.svc, so the first part has to be the name
        // looked for in the master's manifest.
        Assert.Contains("\"--master\", \"vorn-master.vorn.svc:45001\"", fleet);
        Assert.Contains("name: vorn-master", master);
        Assert.Contains("kind: Service", master);
    }
}
