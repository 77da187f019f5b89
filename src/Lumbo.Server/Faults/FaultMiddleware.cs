using System.Text;
using Microsoft.AspNetCore.Http;

namespace Lumbo.Server.Faults;

/// <summary>
/// Injects the plan's faults. An error answers 500 before the request runs; a drop and a garble let
/// it run and commit, then lose or spoil the answer, the case a client's resend must survive.
/// </summary>
public sealed class FaultMiddleware(FaultPlan plan, ulong seed, TimeProvider time)
{
    private long count;

    public async Task InvokeAsync(HttpContext ctx, RequestDelegate next)
    {
        var decision = plan.Decide(seed, Interlocked.Increment(ref count));
        if (decision.DelayMs > 0) await Task.Delay(TimeSpan.FromMilliseconds(decision.DelayMs), time, ctx.RequestAborted);
        switch (decision.Kind)
        {
            case FaultKind.None:
                await next(ctx);
                return;
            case FaultKind.Error:
                ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
                ctx.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.Response.WriteAsync("Internal Server Error");
                return;
        }
        var real = ctx.Response.Body;
        using var buffer = new MemoryStream();
        ctx.Response.Body = buffer;
        try
        {
            await next(ctx);
        }
        finally
        {
            ctx.Response.Body = real;
        }
        if (decision.Kind == FaultKind.Drop)
        {
            ctx.Abort();
            return;
        }
        // Cut the answer short and break it, so it is neither JSON nor the real answer.
        var text = Encoding.UTF8.GetString(buffer.ToArray());
        var garbled = "\u0000<" + new string(text.AsSpan(0, text.Length / 2)) + "\uFFFD";
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.ContentLength = null;
        await ctx.Response.WriteAsync(garbled);
    }
}
