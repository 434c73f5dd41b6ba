/*
 * Checks how the address of a cloud function is put together from the base address, the function
 * name and the query, without sending anything.
 */
using Velmora.Common.CommonModules;

namespace Velmora.Functions.Tests;

public class AddressTests
{
    [Theory]
    [InlineData("https://functions.example.com", "https://functions.example.com/searchElements")]
    [InlineData("https://functions.example.com/", "https://functions.example.com/searchElements")]
    [InlineData("https://functions.example.com//", "https://functions.example.com/searchElements")]
    [InlineData("https://example.com/v1", "https://example.com/v1/searchElements")]
    [InlineData("", "")]
    public void Both_calls_join_the_base_and_the_name_with_exactly_one_slash(string baseUrl, string expected)
    {
        // Slashes at the end of the base are dropped, a path such as /v1 is kept, and an empty
        // base gives an empty address instead of a bare "/searchElements". Settings and call must
        // agree.
        var settings = new CloudFunctionsSettings(baseUrl, "");
        var call = new CloudFunctionCall("searchElements", [], CloudFunctionCall.JsonContentType) { Settings = settings };

        Assert.Equal(expected, settings.FunctionUrl("searchElements"));
        Assert.Equal(expected, call.Url);
    }

    [Fact]
    public void Query_values_are_escaped_as_uri_data()
    {
        // Pairs keep the order in which they were added. Values are escaped as UTF-8 bytes, so a
        // space becomes %20, not a plus sign, and "ó" becomes %C3%B3.
        var call = new CloudFunctionCall("generateProjectRender", [], CloudFunctionCall.PngContentType) { Settings = new("https://f.example.com", "") }
            .WithQuery("creation_id", "c 1")
            .WithQuery("neonItems", "[{\"text\":\"¡Hola & adiós!\",\"color\":\"#FF00FF\"}]");

        Assert.Equal(
            "https://f.example.com/generateProjectRender?creation_id=c%201&neonItems=%5B%7B%22text%22%3A%22%C2%A1Hola%20%26%20adi%C3%B3s%21%22%2C%22color%22%3A%22%23FF00FF%22%7D%5D",
            call.Url);
    }
}
