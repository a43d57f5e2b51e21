// Hands the command line to RankingService and exits with its result.
return await BrakmoorRun.RankingServer.RankingService.RunAsync(args);
