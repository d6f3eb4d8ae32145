# Shared helpers of scripts/db and scripts/cluster (sourced, not run).
# The caller sets: say (a function), dbname, dbuser, schema.

find_bin() {
  for b in "$@"; do
    if command -v "$b" >/dev/null 2>&1; then command -v "$b"; return 0; fi
    for d in /usr/sbin /usr/bin /usr/local/bin; do [ -x "$d/$b" ] && { echo "$d/$b"; return 0; }; done
  done
  return 1
}

# Installs the Debian packages named when their probe file is missing (as root), else says how.
#   ensure_packages PROBE PACKAGE...   PROBE: a program name or an absolute file path
ensure_packages() {
  local probe=$1; shift
  if [ "${probe#/}" != "$probe" ]; then [ -e "$probe" ] && return 0
  else find_bin "$probe" >/dev/null && return 0; fi
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    say "installing $*"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2 || true
    apt-get install -y -qq "$@" >&2
  else
    say "$* not installed. Install with: sudo apt-get install -y $*"
    exit 1
  fi
}

ensure_installed() { ensure_packages mariadbd mariadb-server mariadb-client; }

# mariadbd runs as root only when we are root.
server_user_args() { [ "$(id -u)" = 0 ] && echo "--user=root"; return 0; }

# A socket client as root: client_at SOCKET [ARGS...]
# The client would take MYSQL_HOST from the environment (set for the game server) over the socket.
client_at() {
  local sock=$1; shift
  env -u MYSQL_HOST -u MYSQL_TCP_PORT -u MYSQL_PWD \
    "$(find_bin mariadb mysql)" --no-defaults --protocol=socket -h localhost -S "$sock" -uroot "$@"
}

# Makes an empty data folder: init_datadir DATADIR LOGFILE [USER-ARGS...]
init_datadir() {
  local data=$1 logf=$2; shift 2
  local user_args=("$@")
  [ ${#user_args[@]} -eq 0 ] && read -r -a user_args <<<"$(server_user_args)"
  mkdir -p "$data"
  "$(find_bin mariadb-install-db mysql_install_db)" --no-defaults --datadir="$data" \
    --auth-root-authentication-method=socket --skip-test-db "${user_args[@]}" >"$logf" 2>&1 \
    || { cat "$logf" >&2; exit 1; }
}

# Waits until the instance behind SOCKET answers; gives up early when process PID has ended:
# wait_for SOCKET [TRIES] [PID]
wait_for() {
  local sock=$1 tries=${2:-100} pid=${3:-}
  for _ in $(seq 1 "$tries"); do
    client_at "$sock" -e 'select 1' >/dev/null 2>&1 && return 0
    if [ -n "$pid" ] && ! kill -0 "$pid" 2>/dev/null; then return 1; fi
    sleep 0.2
  done
  return 1
}

# The generated password kept in FILE, made on first use: password_in FILE
password_in() {
  local f=$1
  if [ ! -f "$f" ]; then (umask 077; head -c 18 /dev/urandom | base64 | tr -d '/+=' > "$f"); fi
  cat "$f"
}

# Database, user and schema: setup_database SOCKET PASSWORD [HOSTS...]
# HOSTS are the client hosts the user may come from (default 127.0.0.1 and localhost).
setup_database() {
  local sock=$1 pw=$2; shift 2
  local hosts=("$@")
  [ ${#hosts[@]} -eq 0 ] && hosts=(127.0.0.1 localhost)
  local sql="CREATE DATABASE IF NOT EXISTS \`$dbname\` CHARACTER SET utf8mb4;"
  for h in "${hosts[@]}"; do
    sql+="CREATE USER IF NOT EXISTS '$dbuser'@'$h' IDENTIFIED BY '$pw';"
    sql+="ALTER USER '$dbuser'@'$h' IDENTIFIED BY '$pw';"
    sql+="GRANT ALL PRIVILEGES ON *.* TO '$dbuser'@'$h';"
  done
  client_at "$sock" -e "$sql FLUSH PRIVILEGES;"
  if [ -f "$schema" ]; then client_at "$sock" "$dbname" < "$schema"; fi
}
