using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.PublisherService;

/// <summary>Runs the game's built-in publisher service on its own, on a fixed port, until Ctrl+C. Its document lists
/// one more game whose picture is missing on purpose, so the panel's rule for a picture that cannot be fetched shows.</summary>
public static class PublisherServer
{
    public static int Run(ServiceOptions options, TextWriter output)
    {
        var content = ResourceStore.LocateContent();
        if (content == null)
        {
            Console.Error.WriteLine("the game's content/ folder was not found above the working directory (or set SPRINGBELL_CONTENT)");
            return 1;
        }
        LocalPublisherService service;
        try
        {
            service = LocalPublisherService.Start(content, new PublisherServiceOptions(options.Port, options.Empty, options.Status, MissingPicture: true));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (service)
        using (var stop = new ManualResetEventSlim())
        {
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.Set();
            };
            var gate = new object();
            service.Served += line =>
            {
                lock (gate)
                {
                    output.WriteLine(line);
                    output.Flush();
                }
            };
            lock (gate)
            {
                output.WriteLine($"Publisher service on {service.Origin}/ (Ctrl+C to stop)");
                output.WriteLine($"  game: --set network=online --set publisher.adService={service.Origin}");
                output.Flush();
            }
            stop.Wait();
        }
        return 0;
    }
}
