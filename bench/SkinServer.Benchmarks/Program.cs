using SkinServer.Benchmarks;

// No mode: skin images from the server in this process over 16 HttpClient connections.
// "nginx": the server's own program and Debian's nginx on the same folder, under wrk, in alternating rounds.
if (args.Length > 0 && args[0] == "nginx")
{
    return await NginxComparison.RunAsync(args[1..]);
}

await InProcessRun.RunAsync(args);
return 0;
