namespace Scopa.Server.Http;

/// <summary>Endpoint metadata: the form field that names the player a request acts for.</summary>
public sealed record ActsFor(string Field);

/// <summary>
/// The device-key check of a group of endpoints, made once in front of each of them: the push id the request acts
/// for (the field its <see cref="ActsFor"/> names) is read, and a request without that id's device key is refused
/// (403) before the handler runs. Every endpoint of such a group takes its <see cref="Fields"/> as a parameter.
/// </summary>
public static class DeviceKeyFilter
{
    /// <summary>
    /// Checks the device key of every endpoint of <paramref name="group"/>, for the player its field
    /// <paramref name="field"/> names; an endpoint that names him by another field says so with <see cref="ActsAs"/>.
    /// </summary>
    public static RouteGroupBuilder RequireDeviceKey(this RouteGroupBuilder group, string field)
    {
        group.WithMetadata(new ActsFor(field));
        group.AddEndpointFilterFactory(Create);
        return group;
    }

    /// <summary>The endpoint acts for the player named by <paramref name="field"/>, not by its group's field.</summary>
    public static RouteHandlerBuilder ActsAs(this RouteHandlerBuilder endpoint, string field) => endpoint.WithMetadata(new ActsFor(field));

    private static EndpointFilterDelegate Create(EndpointFilterFactoryContext context, EndpointFilterDelegate next)
    {
        // Found when the endpoint is built, so that an endpoint that cannot be checked stops the server at start.
        int fieldsAt = Array.FindIndex(context.MethodInfo.GetParameters(), p => p.ParameterType == typeof(Fields));
        if (fieldsAt < 0)
            throw new InvalidOperationException($"{context.MethodInfo.Name}: an endpoint behind the device key takes its Fields");
        var keys = context.ApplicationServices.GetRequiredService<DeviceKeys>();
        return async invocation =>
        {
            var ctx = invocation.HttpContext;
            // The endpoint's own field, when it names one, comes after its group's in the metadata.
            string field = ctx.GetEndpoint()?.Metadata.GetMetadata<ActsFor>()?.Field
                ?? throw new InvalidOperationException("no player field for the device key");
            await keys.RequireAsync(ctx, invocation.GetArgument<Fields>(fieldsAt).PushId(field));
            object? answer = await next(invocation);
            // Behind a filter the build-time delegates write a text answer without its type: it is set here, as
            // every other text answer of the server has it.
            if (answer is string) ctx.Response.ContentType ??= TextRoutes.ContentType;
            return answer;
        };
    }
}
