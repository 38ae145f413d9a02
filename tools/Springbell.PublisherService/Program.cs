using Springbell.PublisherService;

// A stand-in for the publisher's ad service, for trying the cross-promotion panel and the ad facade by hand:
//   dotnet run --project tools/Springbell.PublisherService -- [--port 8790] [--empty] [--status CODE]
// then start the game with --set publisher.adService=http://127.0.0.1:8790 (and --set network=online).
return ServiceOptions.TryParse(args, out var options, out var problem)
    ? PublisherServer.Run(options, Console.Out)
    : Usage(problem);

static int Usage(string? problem)
{
    if (problem != null) Console.Error.WriteLine(problem);
    Console.Error.WriteLine("usage: Springbell.PublisherService [--port N] [--empty] [--status CODE]");
    Console.Error.WriteLine("  --port N       listen on http://127.0.0.1:N/ (default 8790)");
    Console.Error.WriteLine("  --empty        answer with a document without games");
    Console.Error.WriteLine("  --status CODE  answer document requests with this HTTP status instead");
    return 2;
}
