# The dedicated game server (and, with --master, the master server).
# Build from the repository root:  docker build -f deploy/gameserver.Dockerfile -t vorn-gameserver .
FROM mcr.microsoft.com/dotnet/sdk:10.0 AS build
WORKDIR /src
COPY .editorconfig BannedSymbols.txt Directory.Build.props Directory.Build.targets Directory.Packages.props ./
COPY src/ src/
RUN dotnet publish src/Vorn.ServerApp/Vorn.ServerApp.csproj -c Release -o /out

FROM mcr.microsoft.com/dotnet/runtime:10.0
# The image's own unprivileged user (APP_UID); the bot roster and logs live in /data.
RUN mkdir -p /data && chown "$APP_UID" /data
WORKDIR /app
COPY --from=build /out .
USER $APP_UID
# 45000/udp game traffic (45001/udp for a master server), 9100/tcp metrics and /healthz.
EXPOSE 45000/udp 9100/tcp
ENTRYPOINT ["dotnet", "Vorn.ServerApp.dll"]
CMD ["--bind", "0.0.0.0", "--port", "45000", "--data-dir", "/data", "--metrics-port", "9100"]
