/*
 * Posts an order as signed JSON to the server and turns the outcome into a DeliveryResult. A
 * success status gives Ok; another status becomes a reason, read from the reply by TryKey or built
 * from the status code. A failed connection or a timeout becomes a reason too, so callers need not
 * catch those.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Dustwell.Game.Platform;
using Dustwell.LocalServer.Store;

namespace Dustwell.Desktop.Store;

/// <summary>
/// Delivery through the local server's store door: the order goes by HTTP, signed with the store key the server
/// shares, so that nobody else can make it deliver.
/// </summary>
public sealed class HttpOrderDelivery(string serverBaseUrl, string storeKey, HttpClient? http = null) : IOrderDelivery
{
    /// <summary>
    /// The 15 seconds bound only the client made here; one passed in keeps its own timeout.
    /// </summary>
    readonly HttpClient _http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(15) };

    public async Task<DeliveryResult> Deliver(string userId, SDKPayEntity order)
    {
        var request = new StoreOrderRequest(
            userId,
            order.getServerId(),
            order.getRoleId(),
            order.getCpOrderId(),
            order.getExt(),
            order.getSkuId(),
            order.getAmount(),
            order.getCurrency(),
            ""
        );
        // The signature is computed from the filled-in request, so set the other fields before
        // this step.
        request = request with { Sign = StoreOrderRequest.SignWith(storeKey, request) };
        try
        {
            using var answer = await _http.PostAsJsonAsync(
                serverBaseUrl.TrimEnd('/') + StoreEndpoints.kDeliverPath,
                request
            );
            if (answer.IsSuccessStatusCode)
                return DeliveryResult.Ok;
            var body = await answer.Content.ReadAsStringAsync();
            var key = TryKey(body);
            // A 502 with an HTML body yields no key and gives "HTTP 502".
            return new DeliveryResult(false, key ?? $"HTTP {(int)answer.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return new DeliveryResult(false, "the game's server did not answer: " + e.Message);
        }
    }

    static string? TryKey(string body)
    {
        try
        {
            // A body that is not JSON, a root that is no object or a key that is no string throws
            // here and ends as null.
            return JsonNode.Parse(body)?["key"]?.GetValue<string>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
