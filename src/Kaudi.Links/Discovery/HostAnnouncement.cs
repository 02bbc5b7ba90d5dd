using System.Net;

namespace Kaudi.Links.Discovery;

/// <summary>A host that answered a search: its link, participant id, name and TCP endpoint.</summary>
public sealed record HostAnnouncement(string Link, string HostId, string HostName, IPEndPoint Endpoint);
